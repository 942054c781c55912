using System.Globalization;
using System.Runtime.InteropServices;

namespace FootageBench;

/// <summary>
/// CPU time of the process's threads (Linux: the scheduler's nanosecond count per thread; elsewhere nothing). Splits
/// the worker mode's cost between the tracker's threads, the runtime's compiler and the rest, which the process total
/// cannot.
/// </summary>
internal static partial class ThreadCpu
{
    private const string Tasks = "/proc/self/task";

    /// <summary>The clock of the calling thread's CPU time.</summary>
    private const int ThreadClock = 3;

    /// <summary>What <see cref="ByThread"/> calls the process's first thread (it carries the program's name).</summary>
    public const string MainThread = "main thread";

    public static bool Available => Directory.Exists(Tasks);

    /// <summary>The live threads by id: the name the system keeps (its first 15 characters) and their CPU time so far.</summary>
    public static Dictionary<int, (string Name, TimeSpan Cpu)> ByThread()
    {
        var times = new Dictionary<int, (string, TimeSpan)>();
        if (!Available)
            return times;
        foreach (var task in Directory.EnumerateDirectories(Tasks))
        {
            try
            {
                var id = int.Parse(Path.GetFileName(task), CultureInfo.InvariantCulture);
                var name = id == Environment.ProcessId ? MainThread : File.ReadAllText(Path.Combine(task, "comm")).TrimEnd('\n');
                var schedule = File.ReadAllText(Path.Combine(task, "schedstat"));
                var nanoseconds = long.Parse(schedule.AsSpan(0, schedule.IndexOf(' ', StringComparison.Ordinal)), CultureInfo.InvariantCulture);
                times[id] = (name, TimeSpan.FromTicks(nanoseconds / 100));
            }
            catch (IOException)
            {
                // The thread ended between listing and reading.
            }
        }
        return times;
    }

    /// <summary>CPU time the calling thread has run so far, to the nanosecond (Linux; elsewhere nothing).</summary>
    public static TimeSpan OfCallingThread() =>
        OperatingSystem.IsLinux() && ClockTime(ThreadClock, out var time) == 0
            ? TimeSpan.FromTicks(time.Seconds * TimeSpan.TicksPerSecond + time.Nanoseconds / 100)
            : TimeSpan.Zero;

    private struct TimeValue
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockTime(int clock, out TimeValue time);
}
