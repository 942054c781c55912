using OpenCvSharp;
using Platform.Logging;

namespace Platform.Media.Tracking;

/// <summary>
/// Builds a set's <see cref="SweptTargets"/> target by target. Started when the set is loaded, it runs only while the
/// core would otherwise idle, so the first finds after a load are not slowed; when a sweep needs the targets before
/// that is done, a worker at normal priority finishes the rest, as when nothing was started early (for a large set, whose
/// rest can take many seconds, at a lowered priority, so the tracking on the same core keeps up meanwhile). Either worker
/// may finish the whole: the idle one can be kept waiting indefinitely by a busy core, so nothing ever waits on it.
/// Idle time readies the targets' reference levels too, unless <paramref name="readyLevels"/> is false (a large set,
/// whose levels would take much memory for targets mostly never seen). A <paramref name="largeSet"/>'s targets take fewer
/// sweep features (see <see cref="SweptTargets.Prepare"/>).
/// </summary>
internal sealed class SweepPreparation(IReadOnlyList<LoadedTarget> targets, bool readyLevels, bool hurryLowered, bool largeSet)
{
    private readonly TargetFeatures?[] _features = new TargetFeatures?[targets.Count];
    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _next = -1;
    private int _built;
    private int _idleStarted;
    private int _hurried;
    private volatile bool _idleStopped;
    private SweptTargets? _swept;

    /// <summary>The targets as a fast sweep shows them, once all are built; null before (or if building failed).</summary>
    public SweptTargets? Swept => Volatile.Read(ref _swept);

    /// <summary>Starts building in the background at the lowest priority, unless started already.</summary>
    public void StartWhenIdle()
    {
        if (Interlocked.Exchange(ref _idleStarted, 1) != 0)
            return;
        new Thread(() =>
        {
            BackgroundPriority.Idle();
            Work(idle: true);
        })
        { IsBackground = true, Name = "tracker sweep preparation" }.Start();
    }

    /// <summary>The set is no longer used: the idle worker stops after the target at hand.</summary>
    public void StopWhenIdle() => _idleStopped = true;

    /// <summary>Finishes building at normal (or lowered) priority, unless under way or done; the task completes when it is done.</summary>
    public Task Hurry()
    {
        if (Interlocked.Exchange(ref _hurried, 1) == 0)
        {
            // Its own thread: a lowered priority stays with the thread.
            new Thread(() =>
            {
                if (hurryLowered)
                    BackgroundPriority.Lower();
                Work(idle: false);
            })
            { IsBackground = true, Name = "tracker sweep preparation, hurried" }.Start();
        }
        return _done.Task;
    }

    private void Work(bool idle)
    {
        try
        {
            using var extractor = new FeatureExtractor();
            using var kernel = new Mat();
            while (!(idle && _idleStopped))
            {
                var target = Interlocked.Increment(ref _next);
                if (target >= targets.Count)
                    break;
                Build(target, extractor, kernel);
                // Idle time also readies what the target's first find is aligned with, so that it is shown sooner.
                if (idle && readyLevels)
                    targets[target].PrepareLevels();
            }
            if (idle && Volatile.Read(ref _built) < targets.Count)
                return;
            // A target the idle worker took may wait for it a long time: built again here rather than waited for.
            for (var target = 0; target < targets.Count; target++)
            {
                if (Volatile.Read(ref _features[target]) is null)
                    Build(target, extractor, kernel);
            }
            var swept = new SweptTargets([.. _features.Select(f => f!)]);
            Interlocked.CompareExchange(ref _swept, swept, null);
        }
        catch (Exception ex)
        {
            // Plain detection goes on without them.
            Log.Exception(ex, "Tracker: could not prepare the targets for camera sweeps");
        }
        if (!idle || Swept is not null)
            _done.TrySetResult();
    }

    private void Build(int target, FeatureExtractor extractor, Mat kernel)
    {
        var features = SweptTargets.Prepare(targets[target], extractor, kernel, largeSet);
        if (Interlocked.CompareExchange(ref _features[target], features, null) is null)
            Interlocked.Increment(ref _built);
    }
}
