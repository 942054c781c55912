using System.Diagnostics;

namespace FootageBench;

/// <summary>Waiting out the work a tracker does in idle time (preparing loaded targets), so it is not timed with the frames.</summary>
internal static class Idle
{
    /// <summary>The process counts as idle once it takes under a twentieth of the core over this long.</summary>
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(100);

    private static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(30);

    /// <summary>Blocks (without spinning, so the idle work gets the core) until the process is idle; the CPU it took meanwhile.</summary>
    public static TimeSpan Wait()
    {
        using var pause = new ManualResetEventSlim(false);
        var start = Process.GetCurrentProcess().TotalProcessorTime;
        var deadline = Stopwatch.StartNew();
        for (var last = start; deadline.Elapsed < WaitLimit;)
        {
            pause.Wait(Poll);
            var now = Process.GetCurrentProcess().TotalProcessorTime;
            var busy = now - last;
            last = now;
            if (busy < Poll / 20)
                break;
        }
        return Process.GetCurrentProcess().TotalProcessorTime - start;
    }
}
