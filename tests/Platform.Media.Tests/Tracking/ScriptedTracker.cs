using Platform.Graphics;
using Platform.Tracking;

namespace Platform.Media.Tests.Tracking;

/// <summary>A tracker whose newest result the test sets, for what the AR camera does with the results it is given.</summary>
internal sealed class ScriptedTracker : ITargetTracker
{
    public TrackerSnapshot Latest { get; set; } = TrackerSnapshot.Empty;

    public void SetTargets(IReadOnlyCollection<TargetData> targets)
    {
    }

    public void Submit(Texture picture, CameraIntrinsics camera, long frameNumber, double time)
    {
    }

    public void Reset() => Latest = TrackerSnapshot.Empty;

    public void Dispose()
    {
    }
}
