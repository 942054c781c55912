using Platform.Graphics;

namespace Platform.Tracking;

/// <summary>
/// Recognises image targets in camera pictures and follows them. Called from the main thread only; an
/// implementation may work on threads of its own, but <see cref="Latest"/> is always a finished result.
/// </summary>
public interface ITargetTracker : IDisposable
{
    /// <summary>The targets to look for from now on; targets no longer listed are dropped at once.</summary>
    void SetTargets(IReadOnlyCollection<TargetData> targets);

    /// <summary>Hands over a new camera frame. The pixels are copied before this returns.</summary>
    void Submit(Texture picture, CameraIntrinsics camera, long frameNumber, double time);

    /// <summary>The newest finished result; <see cref="TrackerSnapshot.Empty"/> before the first.</summary>
    TrackerSnapshot Latest { get; }

    /// <summary>Forgets every tracked target (the tracker was switched off).</summary>
    void Reset();
}
