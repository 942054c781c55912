using System.Numerics;

namespace Platform.Tracking;

/// <summary>
/// A found target on one camera frame: its pose in the camera's world and where its corners appear in the
/// camera picture (pixels, rows from the top; top-left, top-right, bottom-right, bottom-left of its picture).
/// </summary>
public sealed record TargetObservation(TargetData Target, TargetPose Pose, IReadOnlyList<Vector2> Corners);
