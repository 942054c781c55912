using System.Globalization;

namespace FootageBench;

/// <summary>
/// CPU time the process's threads of one name have run (Linux: the scheduler's nanosecond count per thread; elsewhere
/// nothing). Splits the worker mode's cost between the tracker's threads and the runtime's compiler, which the process
/// total cannot.
/// </summary>
internal static class ThreadCpu
{
    private const string Tasks = "/proc/self/task";

    /// <summary>The system keeps this many characters of a thread's name.</summary>
    private const int NameLength = 15;

    public static bool Available => Directory.Exists(Tasks);

    /// <summary>Total CPU time so far of the live threads named <paramref name="name"/>.</summary>
    public static TimeSpan Of(string name)
    {
        if (!Available)
            return TimeSpan.Zero;
        var kept = name.Length > NameLength ? name[..NameLength] : name;
        long nanoseconds = 0;
        foreach (var task in Directory.EnumerateDirectories(Tasks))
        {
            try
            {
                if (File.ReadAllText(Path.Combine(task, "comm")).TrimEnd('\n') != kept)
                    continue;
                var schedule = File.ReadAllText(Path.Combine(task, "schedstat"));
                nanoseconds += long.Parse(schedule.AsSpan(0, schedule.IndexOf(' ', StringComparison.Ordinal)), CultureInfo.InvariantCulture);
            }
            catch (IOException)
            {
                // The thread ended between listing and reading.
            }
        }
        return TimeSpan.FromTicks(nanoseconds / 100);
    }
}
