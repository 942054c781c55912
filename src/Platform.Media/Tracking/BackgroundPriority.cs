using System.Runtime.InteropServices;

namespace Platform.Media.Tracking;

/// <summary>
/// Lets a thread's work yield to the tracking thread when both share a core. On Linux the runtime's thread priorities
/// change nothing (every ordinary thread has the same scheduling priority there), so the thread's own nice value is
/// raised instead (or the thread put in the idle class); a thread may always lower its own priority, no privilege needed.
/// </summary>
internal static partial class BackgroundPriority
{
    /// <summary>
    /// Nice value for the calling thread: it gets about a tenth of a core while a normal thread wants it, and all of
    /// the core when nothing else runs.
    /// </summary>
    private const int Nice = 10;

    private const int ForProcess = 0;

    /// <summary>The idle scheduling class: the thread runs only on a core nothing else wants.</summary>
    private const int IdleScheduling = 5;

    /// <summary>Lowers the calling thread's priority; failing that, it carries on as it was.</summary>
    public static void Lower()
    {
        if (!OperatingSystem.IsLinux())
        {
            Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
            return;
        }
        // A thread id given as the process names just that thread.
        _ = SetPriority(ForProcess, ThreadId(), Nice);
    }

    /// <summary>
    /// Lets the calling thread run only while nothing else wants the core (Linux: the idle scheduling class; elsewhere
    /// the lowest thread priority); failing that, it carries on as it was.
    /// </summary>
    public static void Idle()
    {
        if (!OperatingSystem.IsLinux())
        {
            Thread.CurrentThread.Priority = ThreadPriority.Lowest;
            return;
        }
        var none = new SchedulingParameters();
        _ = SetScheduler(ThreadId(), IdleScheduling, in none);
    }

    private struct SchedulingParameters
    {
        public int Priority;
    }

    [LibraryImport("libc", EntryPoint = "sched_setscheduler")]
    private static partial int SetScheduler(int thread, int policy, in SchedulingParameters parameters);

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int ThreadId();

    [LibraryImport("libc", EntryPoint = "setpriority")]
    private static partial int SetPriority(int which, int who, int priority);
}
