namespace Platform.Media.Tracking;

/// <summary>The targets the tracker searches for, with their descriptor index. Immutable; replaced as a whole.</summary>
internal sealed class TargetSet
{
    public static readonly TargetSet Empty = new([], []);

    public TargetSet(IReadOnlyList<LoadedTarget> targets, IReadOnlyList<object> keys)
    {
        Targets = targets;
        Keys = keys;
        Index = new DescriptorIndex([.. targets.Select(t => t.Features)]);
    }

    public IReadOnlyList<LoadedTarget> Targets { get; }

    /// <summary>What the caller knows each target by, in the order of <see cref="Targets"/>.</summary>
    public IReadOnlyList<object> Keys { get; }

    public DescriptorIndex Index { get; }
}
