namespace Platform.Timing;

/// <summary>The one source of time. The host owns it; tests replace it with a <see cref="ManualClock"/>.</summary>
public interface IClock
{
    /// <summary>Monotonic seconds since the clock started.</summary>
    double Seconds { get; }

    /// <summary>The wall-clock moment, for time stamps that outlive a run.</summary>
    DateTime UtcNow { get; }
}
