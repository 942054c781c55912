using Platform.Storage;
using Platform.Timing;

namespace Platform.Hosting;

/// <summary>
/// Runs an engine on the system clock without a window (<c>--headless</c>): frames at the target
/// frame rate until the app quits or the time limit passes.
/// </summary>
public sealed class RealtimeLoop : IDisposable
{
    private readonly SynchronizationContext? _previousContext;

    public RealtimeLoop(DataFolder dataFolder)
    {
        Clock = new SystemClock();
        Engine = new Engine(Clock, dataFolder);
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Engine.Context);
    }

    public Engine Engine { get; }

    public SystemClock Clock { get; }

    /// <summary>Runs frames until quit is asked for or <paramref name="seconds"/> of real time passed.</summary>
    public void Run(double? seconds)
    {
        var end = seconds is { } limit ? Clock.Seconds + limit : double.PositiveInfinity;
        while (!Engine.Screen.QuitRequested && Clock.Seconds < end)
        {
            var frameStart = Clock.Seconds;
            Engine.Step();
            var rate = Engine.Time.TargetFrameRate;
            var frameLength = rate > 0 ? 1.0 / rate : 0.0;
            var wait = Math.Min(frameStart + frameLength, end) - Clock.Seconds;
            if (wait > 0)
                PaceFrame(wait);
        }
    }

#pragma warning disable RS0030 // frame pacing of a real-time loop is the one place that waits on the wall clock
    private static void PaceFrame(double seconds) => Thread.Sleep(TimeSpan.FromSeconds(seconds));
#pragma warning restore RS0030

    public void Dispose()
    {
        Engine.Dispose();
        SynchronizationContext.SetSynchronizationContext(_previousContext);
    }
}
