using System.Runtime.InteropServices;

namespace Desktop.Modes;

/// <summary>
/// SIGTERM and SIGINT for a console tool: either completes <see cref="Stopped"/>. A job a script starts in
/// the background inherits SIGINT ignored, and the runtime then never reports it; <c>./run</c> starts the
/// app with the default action back (a clean stop), and a process started otherwise gets the default
/// action here, so SIGINT still ends it at once.
/// </summary>
internal sealed partial class StopSignals : IDisposable
{
    private const int SigInt = 2;

    private readonly TaskCompletionSource _stopped = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly PosixSignalRegistration _terminate;
    private readonly PosixSignalRegistration _interrupt;

    public StopSignals()
    {
        if (InterruptIgnored())
            _ = ResetToDefault(SigInt, 0);
        _terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        _interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
    }

    public Task Stopped => _stopped.Task;

    public void Dispose()
    {
        _terminate.Dispose();
        _interrupt.Dispose();
    }

    private void Stop(PosixSignalContext signal)
    {
        signal.Cancel = true;
        _stopped.TrySetResult();
    }

    /// <summary>Whether SIGINT is set to be ignored (bit 2 of the kernel's ignored-signal mask).</summary>
    private static bool InterruptIgnored()
    {
        const string status = "/proc/self/status";
        if (!OperatingSystem.IsLinux() || !File.Exists(status))
            return false;
        var line = File.ReadLines(status).FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line is not null
            && ulong.TryParse(line["SigIgn:".Length..].Trim(), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var mask)
            && (mask & (1UL << (SigInt - 1))) != 0;
    }

    [LibraryImport("libc", EntryPoint = "signal")]
    private static partial nint ResetToDefault(int signal, nint handler);
}
