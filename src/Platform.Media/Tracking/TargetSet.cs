namespace Platform.Media.Tracking;

/// <summary>The targets the tracker searches for, with their descriptor index. Immutable; replaced as a whole.</summary>
internal sealed class TargetSet
{
    public static readonly TargetSet Empty = new([], []);

    /// <summary>
    /// Largest set whose targets are also prepared for fast camera sweeps: 6–9 ms of idle time a target, and about twice
    /// the memory of its plain features and their index (some 0.4 MB a target).
    /// </summary>
    public const int MaxSweptTargets = 1000;

    /// <summary>
    /// Largest set whose sweep preparation is hurried at normal priority when a sweep needs it first, and whose references'
    /// levels are readied in idle time too (see <see cref="SweepPreparation"/>).
    /// </summary>
    public const int MaxReadiedTargets = 100;

    /// <summary>
    /// Targets whose features stand for how densely features lie in general: a match is judged against these rather than
    /// against all the targets, so a frame feature with many targets loaded is as distinct as with this many.
    /// </summary>
    public const int BackgroundTargets = 50;

    private readonly SweepPreparation _sweepPreparation;

    public TargetSet(IReadOnlyList<LoadedTarget> targets, IReadOnlyList<object> keys)
    {
        Targets = targets;
        Keys = keys;
        Features = [.. targets.Select(t => t.Features)];
        Index = new DescriptorIndex(Features);
        if (targets.Count > BackgroundTargets)
        {
            // Spread over the set, so no one package's look stands for all.
            BackgroundOwners = [.. Enumerable.Range(0, BackgroundTargets).Select(i => i * targets.Count / BackgroundTargets)];
            Background = new DescriptorIndex([.. BackgroundOwners.Select(t => Features[t])]);
        }
        var few = targets.Count <= MaxReadiedTargets;
        _sweepPreparation = new SweepPreparation(targets, readyLevels: few, hurryLowered: !few, largeSet: !few);
    }

    public IReadOnlyList<LoadedTarget> Targets { get; }

    /// <summary>What the caller knows each target by, in the order of <see cref="Targets"/>.</summary>
    public IReadOnlyList<object> Keys { get; }

    /// <summary>Each target's features, in the order of <see cref="Targets"/>.</summary>
    public IReadOnlyList<TargetFeatures> Features { get; }

    public DescriptorIndex Index { get; }

    /// <summary>
    /// With more than <see cref="BackgroundTargets"/> targets, an index of that many of them, spread over the set (see
    /// <see cref="BackgroundOwners"/>); null for a smaller set, which is its own background.
    /// </summary>
    public DescriptorIndex? Background { get; }

    /// <summary>The target (position in <see cref="Targets"/>) of each of <see cref="Background"/>'s targets.</summary>
    public IReadOnlyList<int> BackgroundOwners { get; } = [];

    /// <summary>
    /// The targets as a fast sweep shows them, once ready; null before, or for a set too large. The first call (the
    /// first detection round in a sweep) has them finished at normal priority if they are not ready (lowered for a set of
    /// more than <see cref="MaxReadiedTargets"/>); detection goes on meanwhile.
    /// </summary>
    public SweptTargets? Swept()
    {
        if (!Sweepable)
            return null;
        if (_sweepPreparation.Swept is { } swept)
            return swept;
        PrepareSweeps();
        return _sweepPreparation.Swept;
    }

    /// <summary>Finishes preparing the targets for sweeps in the background at normal priority; completes when they are ready.</summary>
    public Task PrepareSweeps() => Sweepable ? _sweepPreparation.Hurry() : Task.CompletedTask;

    /// <summary>
    /// Starts preparing the targets for sweeps while the core is otherwise idle, so that they are ready when the first
    /// sweep comes without slowing the first finds.
    /// </summary>
    public void PrepareSweepsWhenIdle()
    {
        if (Sweepable)
            _sweepPreparation.StartWhenIdle();
    }

    /// <summary>The set is replaced: preparation started for idle time stops.</summary>
    public void Retire() => _sweepPreparation.StopWhenIdle();

    private bool Sweepable => Targets.Count is > 0 and <= MaxSweptTargets;
}
