namespace Platform.Timing;

/// <summary>
/// The time values of the current frame, all derived from the engine's <see cref="IClock"/>.
/// Scaled time moves with <see cref="TimeScale"/>; unscaled and real time do not.
/// </summary>
public sealed class FrameTime
{
    /// <summary>Length of one fixed step.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>A frame never counts for more than this, so a stall does not trigger a flood of fixed steps.</summary>
    public const float MaximumDelta = 1f / 3f;

    private readonly IClock _clock;
    private readonly double _startSeconds;
    private double _lastFrameSeconds;
    private float _timeScale = 1f;

    internal FrameTime(IClock clock)
    {
        _clock = clock;
        _startSeconds = clock.Seconds;
        _lastFrameSeconds = _startSeconds;
    }

    public IClock Clock => _clock;

    /// <summary>Scaled seconds since start, as of this frame.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled seconds since start, as of this frame.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Seconds since start read from the clock now, not frozen per frame.</summary>
    public double RealtimeSinceStartup => _clock.Seconds - _startSeconds;

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public float FixedDeltaTime => FixedStep;

    /// <summary>Scaled time of the fixed step being run (or of the last one).</summary>
    public double FixedTime { get; private set; }

    public long FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = Math.Max(0f, value);
    }

    /// <summary>Frames per second the host aims for; -1 means as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>The current local wall time.</summary>
    public DateTime LocalNow => _clock.UtcNow.ToLocalTime();

    /// <summary>Starts a frame: reads the clock once and returns how many fixed steps are owed.</summary>
    internal int BeginFrame()
    {
        var now = _clock.Seconds;
        var raw = (float)Math.Min(now - _lastFrameSeconds, MaximumDelta);
        _lastFrameSeconds = now;
        FrameCount++;
        UnscaledDeltaTime = raw;
        DeltaTime = raw * _timeScale;
        UnscaledTime += raw;
        Time += DeltaTime;

        var owed = 0;
        for (var t = FixedTime; t + FixedStep <= Time + 1e-9; t += FixedStep)
            owed++;
        return owed;
    }

    internal void AdvanceFixedStep() => FixedTime += FixedStep;
}
