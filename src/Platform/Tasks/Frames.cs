namespace Platform.Tasks;

/// <summary>Awaitable waits on the running engine's clocks. Await them on the main thread.</summary>
public static class Frames
{
    /// <summary>Completes once this many seconds of scaled time have passed.</summary>
    public static Task Delay(double seconds) => Current.Delay(seconds, realtime: false);

    /// <summary>Completes once this many seconds of unscaled time have passed, whatever the time scale.</summary>
    public static Task DelayRealtime(double seconds) => Current.Delay(seconds, realtime: true);

    /// <summary>Completes in the next frame.</summary>
    public static Task NextFrame() => Current.NextFrame();

    private static Engine Current => Engine.Current ?? throw new InvalidOperationException("No engine is running");
}
