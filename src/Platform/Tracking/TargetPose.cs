using System.Numerics;

namespace Platform.Tracking;

/// <summary>
/// Where a target lies in the camera's world: left-handed, x right, y up, z forward (away from the camera), metres.
/// The target's own frame has the card in its x–z plane, x along the width, z towards the card's top and y out of
/// the card towards the viewer.
/// </summary>
public readonly record struct TargetPose(Vector3 Position, Quaternion Rotation)
{
    /// <summary>A point of the target's own frame, in the camera's world.</summary>
    public Vector3 Transform(Vector3 local) => Position + Vector3.Transform(local, Rotation);
}
