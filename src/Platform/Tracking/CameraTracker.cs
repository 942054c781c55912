using Platform.Logging;
using Platform.Scenes;

namespace Platform.Tracking;

/// <summary>
/// The tracker on the AR camera. While enabled (and its <see cref="ObjectTracker"/> started) it feeds every new
/// camera frame to the tracker, keeps the tracker's target list equal to the active image targets, and applies
/// the newest result: found targets move to their poses, and found and lost are reported. Disabling it reports
/// every found target lost.
/// </summary>
public sealed class CameraTracker : Component
{
    private readonly HashSet<ImageTarget> _found = [];
    private List<TargetData> _targets = [];
    private long _submitted = -1;
    private TrackerSnapshot? _applied;
    private bool _ownsTracker;

    public CameraTracker() => ObjectTracker = new ObjectTracker(StopTracking);

    /// <summary>The camera; the run's (<see cref="RunTracking.Camera"/>) unless set.</summary>
    public ICameraSource? Source { get; set; }

    /// <summary>The recogniser; made with the run's <see cref="RunTracking.CreateTracker"/> on first use unless set.</summary>
    public ITargetTracker? Tracker { get; set; }

    public ObjectTracker ObjectTracker { get; }

    /// <summary>Targets currently found.</summary>
    public IReadOnlyCollection<ImageTarget> FoundTargets => _found;

    protected override void OnUpdate()
    {
        if (!ObjectTracker.IsActive)
            return;
        var source = Source ?? Engine.Tracking.Camera;
        var tracker = TrackerInUse();
        if (source is null || tracker is null)
            return;

        var live = ImageTarget.LiveIn(Engine).Where(t => t.Data is not null).ToList();
        var wanted = live.Select(t => t.Data!).Distinct().ToList();
        if (!wanted.SequenceEqual(_targets))
        {
            _targets = wanted;
            tracker.SetTargets(wanted);
        }

        source.Update(Engine.Time.RealtimeSinceStartup);
        if (source.FrameNumber >= 0 && source.FrameNumber != _submitted)
        {
            _submitted = source.FrameNumber;
            tracker.Submit(source.Picture, source.Intrinsics, source.FrameNumber, source.FrameTime);
        }
        Apply(tracker.Latest, live);
    }

    protected override void OnDisable() => StopTracking();

    protected override void OnDestroy()
    {
        if (_ownsTracker)
            Tracker?.Dispose();
    }

    private ITargetTracker? TrackerInUse()
    {
        if (Tracker is null && Engine.Tracking.CreateTracker is { } create)
        {
            Tracker = create();
            _ownsTracker = true;
        }
        return Tracker;
    }

    private void Apply(TrackerSnapshot snapshot, List<ImageTarget> live)
    {
        // A tracker may finish a frame twice (what detection found on it came in after its first result): each counts.
        if (ReferenceEquals(snapshot, _applied))
            return;
        _applied = snapshot;
        var seen = new Dictionary<TargetData, TargetObservation>();
        foreach (var observation in snapshot.Targets)
            seen[observation.Target] = observation;
        foreach (var target in live)
        {
            if (seen.TryGetValue(target.Data!, out var observation))
            {
                _found.Add(target);
                Report(target, () => target.ReportSeen(observation));
            }
        }
        foreach (var target in _found.Where(t => !seen.ContainsKey(t.Data!) || !t.IsActiveAndEnabled).ToList())
            Lose(target);
    }

    /// <summary>Forgets everything tracked and reports every found target lost (tracker off or stopped).</summary>
    private void StopTracking()
    {
        Tracker?.Reset();
        _targets = [];
        _applied = null;
        foreach (var target in _found.ToList())
            Lose(target);
    }

    private void Lose(ImageTarget target)
    {
        _found.Remove(target);
        Report(target, target.ReportLost);
    }

    /// <summary>One faulty handler must not stop the others from hearing about their targets.</summary>
    private static void Report(ImageTarget target, Action report)
    {
        try
        {
            report();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Tracker event of " + target.SceneObject.Path);
        }
    }
}
