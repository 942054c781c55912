using System.Numerics;

namespace Platform.Media.Camera;

/// <summary>
/// Where the simulated phone is held over the table: its position (table coordinates: x right, y up, z away
/// from the user, metres) and its tilt (degrees down from level), turn (degrees about the vertical) and roll.
/// </summary>
public sealed class TableCameraRig
{
    public const float MinHeight = 0.08f;
    public const float MaxHeight = 0.9f;
    public const float MaxTilt = 90f;
    public const float MinTilt = 35f;

    public Vector3 Position { get; set; } = new(0, 0.40f, 0);

    public float Tilt { get; set; } = 90f;

    public float Turn { get; set; }

    public float Roll { get; set; }

    /// <summary>Camera → table rotation (Euler z, then x, then y).</summary>
    public Quaternion Rotation =>
        Quaternion.CreateFromYawPitchRoll(Turn * MathF.PI / 180f, Tilt * MathF.PI / 180f, Roll * MathF.PI / 180f);

    /// <summary>A table point in the camera's frame (x right, y up, z forward).</summary>
    public Vector3 ToCamera(Vector3 table) => Vector3.Transform(table - Position, Quaternion.Inverse(Rotation));

    public Vector3 ToTable(Vector3 camera) => Position + Vector3.Transform(camera, Rotation);

    /// <summary>Keeps the camera above the table and looking down at it, so every ray of the picture meets the table.</summary>
    public void Clamp()
    {
        Position = new Vector3(Math.Clamp(Position.X, -0.6f, 0.6f), Math.Clamp(Position.Y, MinHeight, MaxHeight), Math.Clamp(Position.Z, -0.6f, 0.6f));
        Tilt = Math.Clamp(Tilt, MinTilt, MaxTilt);
        Roll = Math.Clamp(Roll, -45f, 45f);
    }
}
