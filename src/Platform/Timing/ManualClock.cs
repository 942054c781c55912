namespace Platform.Timing;

/// <summary>A clock that moves only when told to. Tests step it; nothing sleeps.</summary>
public sealed class ManualClock : IClock
{
    private double _seconds;
    private DateTime _utcStart;

    public ManualClock(DateTime? utcStart = null) =>
        _utcStart = utcStart ?? new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public double Seconds => _seconds;

    public DateTime UtcNow => _utcStart.AddSeconds(_seconds);

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        _seconds += seconds;
    }

    /// <summary>Moves wall time only, as when the user comes back to the app later.</summary>
    public void ShiftWallClock(TimeSpan by) => _utcStart += by;
}
