using Platform.Logging;

namespace Platform.Media.Tracking;

/// <summary>The targets the tracker searches for, with their descriptor index. Immutable; replaced as a whole.</summary>
internal sealed class TargetSet
{
    public static readonly TargetSet Empty = new([], []);

    /// <summary>Largest set whose targets are also prepared for fast camera sweeps (some milliseconds of work a target).</summary>
    public const int MaxSweptTargets = 100;

    private readonly Lazy<Task> _sweepPreparation;
    private volatile SweptTargets? _swept;

    public TargetSet(IReadOnlyList<LoadedTarget> targets, IReadOnlyList<object> keys)
    {
        Targets = targets;
        Keys = keys;
        Features = [.. targets.Select(t => t.Features)];
        Index = new DescriptorIndex(Features);
        _sweepPreparation = new Lazy<Task>(() => Task.Run(() =>
        {
            try
            {
                _swept = SweptTargets.Build(Targets);
            }
            catch (Exception ex)
            {
                // Plain detection goes on without them.
                Log.Exception(ex, "Tracker: could not prepare the targets for camera sweeps");
            }
        }), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public IReadOnlyList<LoadedTarget> Targets { get; }

    /// <summary>What the caller knows each target by, in the order of <see cref="Targets"/>.</summary>
    public IReadOnlyList<object> Keys { get; }

    /// <summary>Each target's features, in the order of <see cref="Targets"/>.</summary>
    public IReadOnlyList<TargetFeatures> Features { get; }

    public DescriptorIndex Index { get; }

    /// <summary>
    /// The targets as a fast sweep shows them, once ready; null before, or for a set too large. The first call (the
    /// first detection round in a sweep) starts building them in the background; detection goes on meanwhile.
    /// </summary>
    public SweptTargets? Swept()
    {
        if (Targets.Count is 0 or > MaxSweptTargets)
            return null;
        PrepareSweeps();
        return _swept;
    }

    /// <summary>Starts preparing the targets for sweeps in the background, unless under way or done; finishes when they are.</summary>
    public Task PrepareSweeps() => _sweepPreparation.Value;
}
