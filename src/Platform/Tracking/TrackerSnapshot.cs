namespace Platform.Tracking;

/// <summary>The newest result of a tracker: every found target on the frame it last finished.</summary>
public sealed record TrackerSnapshot(long FrameNumber, double FrameTime, IReadOnlyList<TargetObservation> Targets)
{
    public static readonly TrackerSnapshot Empty = new(-1, double.NaN, []);
}
