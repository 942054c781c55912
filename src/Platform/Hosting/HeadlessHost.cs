using System.Diagnostics;
using Platform.Storage;
using Platform.Timing;

namespace Platform.Hosting;

/// <summary>
/// Runs an engine without a window on a manual clock, for tests and checks: each step advances the
/// clock by one sixtieth of a second and runs one frame. Awaits on the calling thread resume in frames.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const double FrameSeconds = 1.0 / 60.0;

    private readonly SynchronizationContext? _previousContext;
    private readonly string? _ownedFolder;

    public HeadlessHost(string? dataDir = null, int randomSeed = 1234)
    {
        if (dataDir is null)
        {
            _ownedFolder = Path.Combine(Path.GetTempPath(), "photocard-test-" + Guid.NewGuid().ToString("N"));
            dataDir = _ownedFolder;
        }
        Clock = new ManualClock();
        Engine = new Engine(Clock, new DataFolder(dataDir), randomSeed);
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Engine.Context);
    }

    public Engine Engine { get; }

    public ManualClock Clock { get; }

    public string DataDir => Engine.DataFolder.Root;

    /// <summary>Runs <paramref name="frames"/> frames of 1/60 s each.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(FrameSeconds);
            Engine.Step();
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of clock time have passed.</summary>
    public void Run(double seconds) => Step((int)Math.Round(seconds / FrameSeconds));

    /// <summary>Runs one frame exactly one fixed step long.</summary>
    public void StepFixed()
    {
        Clock.Advance(FrameTime.FixedStep);
        Engine.Step();
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, for what the clock alone brings about (a time-out,
    /// a timer): no real waiting between frames, so a loaded machine cannot run out a real-time limit.
    /// False when <paramref name="clockSecondsLimit"/> of clock time passed first.
    /// </summary>
    public bool StepUntil(Func<bool> condition, double clockSecondsLimit)
    {
        var end = Clock.Seconds + clockSecondsLimit;
        while (!condition())
        {
            if (Clock.Seconds >= end)
                return false;
            Step();
        }
        return true;
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, for work that waits on real I/O.
    /// Between frames it waits for posted work rather than spinning. False when the real-time limit passed.
    /// </summary>
    public bool RunUntil(Func<bool> condition, double realSecondsLimit = 30)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > realSecondsLimit)
                return false;
            Step();
            if (!condition())
                Engine.Context.WaitForWork(TimeSpan.FromMilliseconds(5));
        }
        return true;
    }

    /// <summary>
    /// Runs frames with the clock held still until <paramref name="condition"/> holds: for a test that waits on
    /// real I/O but measures time on the engine's clock, so a slow machine adds no clock time. False when the
    /// real-time limit passed.
    /// </summary>
    public bool Settle(Func<bool> condition, double realSecondsLimit = 10)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > realSecondsLimit)
                return false;
            Engine.Step();
            if (!condition())
                Engine.Context.WaitForWork(TimeSpan.FromMilliseconds(5));
        }
        return true;
    }

    public void Dispose()
    {
        try
        {
            Engine.Dispose();
        }
        finally
        {
            // Whatever happened, the test runner's own context comes back: work posted to a dead engine would never run.
            SynchronizationContext.SetSynchronizationContext(_previousContext);
        }
        if (_ownedFolder is not null)
        {
            try
            {
                Directory.Delete(_ownedFolder, recursive: true);
            }
            catch (IOException)
            {
                // A file still open elsewhere; the temp folder is cleaned by the system later.
            }
        }
    }
}
