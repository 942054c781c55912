using System.Diagnostics;

namespace FootageBench;

/// <summary>Waiting out the work a tracker does in idle time (preparing loaded targets), so it is not timed with the frames.</summary>
internal static class Idle
{
    /// <summary>The process counts as idle once it takes under a twentieth of the core over this long.</summary>
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(100);

    /// <summary>
    /// The tracker's threads preparing loaded targets, as the system keeps their names (the first 15 characters). They
    /// run only while the core is otherwise idle and end when done, so a core busy with other work starves them: a quiet
    /// process alone does not say they are done.
    /// </summary>
    private const string Preparation = "tracker sweep p";

    private static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(120);

    /// <summary>
    /// Blocks (without spinning, so the idle work gets the core) until the tracker's preparation threads have ended and the
    /// process is idle; the CPU it took meanwhile.
    /// </summary>
    public static TimeSpan Wait()
    {
        using var pause = new ManualResetEventSlim(false);
        var start = Process.GetCurrentProcess().TotalProcessorTime;
        var deadline = Stopwatch.StartNew();
        for (var last = start; ;)
        {
            if (deadline.Elapsed >= WaitLimit)
            {
                Console.Error.WriteLine($"warning: the tracker's idle-time work was still running after {WaitLimit.TotalSeconds:F0} s; the frames measured next share the core with it");
                break;
            }
            pause.Wait(Poll);
            var now = Process.GetCurrentProcess().TotalProcessorTime;
            var busy = now - last;
            last = now;
            if (busy < Poll / 20 && !Preparing())
                break;
        }
        return Process.GetCurrentProcess().TotalProcessorTime - start;
    }

    private static bool Preparing() => ThreadCpu.ByThread().Values.Any(t => t.Name == Preparation);
}
