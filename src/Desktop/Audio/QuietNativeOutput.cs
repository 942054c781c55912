using System.Runtime.InteropServices;

namespace Desktop.Audio;

/// <summary>
/// Keeps a native library's own console chatter (the sound system's dozens of lines about a missing
/// sound card) out of the app's console while a call runs: standard error goes to /dev/null meanwhile
/// and comes back afterwards. The app then says what matters in its own words.
/// </summary>
internal static partial class QuietNativeOutput
{
    private const int StandardError = 2;

    public static void Run(Action call)
    {
        if (!OperatingSystem.IsLinux())
        {
            call();
            return;
        }
        var saved = Dup(StandardError);
        using var sink = File.OpenHandle("/dev/null", FileMode.Open, FileAccess.Write);
        var redirected = saved >= 0 && Dup2((int)sink.DangerousGetHandle(), StandardError) >= 0;
        try
        {
            call();
        }
        finally
        {
            // Nothing sensible is left to do when giving standard error back fails: the run goes on.
            if (redirected)
                _ = Dup2(saved, StandardError);
            if (saved >= 0)
                _ = Close(saved);
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int target);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
