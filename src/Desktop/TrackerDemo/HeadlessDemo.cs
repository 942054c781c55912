using Platform;
using Platform.Logging;
using Platform.Scenes;
using Platform.Storage;
using Platform.Timing;
using Platform.Tracking;

namespace Desktop.TrackerDemo;

/// <summary>
/// The tracker demo without a window, for scripts: the same engine scene (the AR camera's tracker and one image
/// target per loaded target) stepped on the real clock, printing "> found (NAME) frame(N)" and "> lost (NAME) frame(N)"
/// with the camera frame each happened on. Stops after a number of camera frames, a number of seconds, or when a
/// file camera has had no new frame for a while (its end).
/// </summary>
internal sealed class HeadlessDemo : IDisposable
{
    /// <summary>Camera frames to run when neither frames nor seconds are given.</summary>
    public const int DefaultFrames = 300;

    private const double StepSeconds = 1 / 120.0;
    private const double SilentSeconds = 3;

    private readonly ICameraSource _camera;
    private readonly Engine _engine;
    private readonly SystemClock _clock = new();

    public HeadlessDemo(ICameraSource camera, IReadOnlyList<TargetData> targets, ITargetTracker tracker, string? dataDir)
    {
        _camera = camera;
        _engine = new Engine(_clock, new DataFolder(dataDir ?? Path.Combine(Path.GetTempPath(), "photocard-tracker-demo")));
        var arCamera = new SceneObject("ARCamera");
        var cameraTracker = arCamera.AddComponent<CameraTracker>();
        cameraTracker.Source = camera;
        cameraTracker.Tracker = tracker;
        var root = new SceneObject("Targets");
        foreach (var data in targets)
        {
            var target = new SceneObject(data.Name, root).AddComponent<ImageTarget>();
            target.Data = data;
            target.Found += t => Log.Info("> found ({0}) frame({1})", t.TargetName, Math.Max(0, _camera.FrameNumber));
            target.Lost += t => Log.Info("> lost ({0}) frame({1})", t.TargetName, Math.Max(0, _camera.FrameNumber));
        }
    }

    /// <summary>Runs until the first limit is reached; returns the exit code.</summary>
    public int Run(int? frames, double? seconds)
    {
        var limit = frames ?? (seconds is null ? DefaultFrames : long.MaxValue);
        using var pause = new ManualResetEventSlim(false);
        var lastFrame = -1L;
        var lastChange = 0.0;
        while (_camera.FrameNumber + 1 < limit && (seconds is null || _clock.Seconds < seconds))
        {
            _engine.Step();
            if (_camera.FrameNumber != lastFrame)
            {
                lastFrame = _camera.FrameNumber;
                lastChange = _clock.Seconds;
            }
            else if (_clock.Seconds - lastChange > SilentSeconds)
            {
                Log.Info("tracker-demo: no new camera frame for {0} s; stopping", SilentSeconds);
                break;
            }
            // The camera brings new frames at its own pace; between them there is nothing to do.
            pause.Wait(TimeSpan.FromSeconds(StepSeconds));
        }
        Log.Info("tracker-demo: {0} camera frames", lastFrame + 1);
        return 0;
    }

    /// <summary>Ends the scene; the tracker reports every found target as lost on the way.</summary>
    public void Dispose() => _engine.Dispose();
}
