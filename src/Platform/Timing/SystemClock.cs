using System.Diagnostics;

namespace Platform.Timing;

/// <summary>Real time: a stopwatch for durations, the system clock for wall time.</summary>
public sealed class SystemClock : IClock
{
    private readonly Stopwatch _stopwatch = Stopwatch.StartNew();

    public double Seconds => _stopwatch.Elapsed.TotalSeconds;

#pragma warning disable RS0030 // the one place that may read the system time
    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
}
