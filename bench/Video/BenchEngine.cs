using Platform;
using Platform.Media.Video;
using Platform.Storage;
using Platform.Timing;

namespace Bench.Video;

/// <summary>A real-time engine with the media backend, stepped by the benchmark itself.</summary>
internal sealed class BenchEngine : IDisposable
{
    private readonly ManualResetEventSlim _never = new(false);
    private readonly SynchronizationContext? _previous = SynchronizationContext.Current;

    public BenchEngine(string folder, Ffmpeg? ffmpeg)
    {
        Engine = new Engine(new SystemClock(), new DataFolder(Path.Combine(folder, "data-" + Guid.NewGuid().ToString("N")[..8])));
        SynchronizationContext.SetSynchronizationContext(Engine.Context);
        Backend = new MediaVideoBackend(Path.Combine(Engine.DataFolder.Root, "cache"), Engine.Downloads, ffmpeg);
        Engine.Video = Backend;
    }

    public Engine Engine { get; }

    public MediaVideoBackend Backend { get; }

    /// <summary>Waits out the rest of a frame without sleeping the engine's clock (it is real time here).</summary>
    public void Pace(double seconds)
    {
        if (seconds > 0)
            _never.Wait(TimeSpan.FromSeconds(seconds));
    }

    public void Dispose()
    {
        Engine.Dispose();
        SynchronizationContext.SetSynchronizationContext(_previous);
        _never.Dispose();
    }
}
