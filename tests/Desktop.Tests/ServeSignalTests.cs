using System.Diagnostics;
using System.Globalization;

namespace Desktop.Tests;

public sealed class ServeSignalTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("photocard-serve-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The server runs as a script's background job (which starts with SIGINT ignored), is signalled once
    /// it serves, and must stop. It stops well within a second; the test allows ten, since a process
    /// exit is slow on a machine the rest of the suite keeps busy, and a server that ignored the signal
    /// would still never pass.
    /// </summary>
    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void Serve_stops_on_the_signal(string signal)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "photocard.dll");
        var script = $"dotnet '{dll}' serve '{_folder}' & echo $!; wait";
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(script);
        using var shell = Process.Start(start)!;
        try
        {
            var pid = int.Parse(shell.StandardOutput.ReadLine()!, CultureInfo.InvariantCulture);
            var serving = shell.StandardOutput.ReadLine();
            Assert.StartsWith("serving ", serving, StringComparison.Ordinal);
            using var server = Process.GetProcessById(pid);
            using (var kill = Process.Start("kill", ["-" + signal, pid.ToString(CultureInfo.InvariantCulture)]))
                kill.WaitForExit();
            Assert.True(server.WaitForExit(TimeSpan.FromSeconds(10)), "serve still runs ten seconds after SIG" + signal);
        }
        finally
        {
            if (!shell.HasExited)
                shell.Kill(entireProcessTree: true);
        }
    }
}
