namespace Platform.Routines;

/// <summary>What a routine can yield to wait. Yielding null waits one frame too.</summary>
public abstract class Wait
{
    private protected Wait()
    {
    }

    public static Wait NextFrame { get; } = new NextFrameWait();

    /// <summary>Waits this many seconds of scaled time.</summary>
    public static Wait Seconds(double seconds) => new SecondsWait(seconds, realtime: false);

    /// <summary>Waits this many seconds of real time, whatever the time scale.</summary>
    public static Wait RealSeconds(double seconds) => new SecondsWait(seconds, realtime: true);

    /// <summary>Checks <paramref name="condition"/> once a frame and goes on when it holds.</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    internal sealed class NextFrameWait : Wait;

    internal sealed class SecondsWait(double seconds, bool realtime) : Wait
    {
        public double Duration { get; } = seconds;

        public bool Realtime { get; } = realtime;
    }

    internal sealed class UntilWait(Func<bool> condition) : Wait
    {
        public Func<bool> Condition { get; } = condition;
    }
}
