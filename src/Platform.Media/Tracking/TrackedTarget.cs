using Platform.Tracking;

namespace Platform.Media.Tracking;

/// <summary>
/// One target the tracker follows. It becomes found after a short confirmation (seen on two frames) and is
/// dropped after a short absence; while briefly missing it keeps its last pose, so a hand passing over a card
/// does not make its video flicker.
/// </summary>
internal sealed class TrackedTarget(int slot, object key, LoadedTarget target, Homography homography, int confirmations,
    FalloffMap falloff) : IDisposable
{
    private readonly PoseFilter _filter = new();

    /// <summary>Position of the target in the current <see cref="TargetSet"/>.</summary>
    public int Slot { get; set; } = slot;

    public object Key { get; } = key;

    public LoadedTarget Target { get; } = target;

    /// <summary>Reference → frame, as last aligned.</summary>
    public Homography Homography { get; private set; } = homography;

    /// <summary>The card's brightness map, reused by the aligner from frame to frame.</summary>
    public FalloffMap Falloff { get; } = falloff;

    public int Confirmations { get; private set; } = confirmations;

    public bool Found { get; private set; }

    public TargetPose? Pose { get; private set; }

    /// <summary>Time of the last frame the target was aligned on.</summary>
    public double LastSeen { get; private set; } = double.NaN;

    /// <summary>Whether the last frame aligned (false while it is missing).</summary>
    public bool Visible { get; private set; }

    public void Seen(Homography homography, TargetPose raw, double time, int confirmationsNeeded)
    {
        Homography = homography;
        Pose = _filter.Apply(raw, time);
        LastSeen = time;
        Visible = true;
        Confirmations++;
        if (Confirmations >= confirmationsNeeded)
            Found = true;
    }

    /// <summary>Records a frame without the target; true when it should be forgotten.</summary>
    public bool Missed(double time, double lostAfterSeconds)
    {
        Visible = false;
        return !Found || time - LastSeen > lostAfterSeconds;
    }

    public void Dispose() => Falloff.Dispose();
}
