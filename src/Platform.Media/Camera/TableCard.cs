using System.Numerics;
using OpenCvSharp;

namespace Platform.Media.Camera;

/// <summary>
/// A printed card lying face up on the virtual table. <see cref="Position"/> is its centre on the table
/// (x right, y away from the user, metres); <see cref="Yaw"/> turns it clockwise seen from above, in degrees.
/// </summary>
public sealed class TableCard(string name, Mat picture, float width, float height)
{
    public string Name { get; } = name;

    /// <summary>The card's picture, RGBA, upright. Shared, never changed.</summary>
    public Mat Picture { get; } = picture;

    public float Width { get; } = width;

    public float Height { get; } = height;

    public Vector2 Position { get; set; }

    public float Yaw { get; set; }

    /// <summary>The card's own frame in table coordinates: x along its width, y up, z towards its top.</summary>
    public Quaternion Rotation => Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw * MathF.PI / 180f);

    public Vector3 Centre => new(Position.X, 0, Position.Y);

    /// <summary>Whether the table point <paramref name="point"/> (x, y on the table) lies on this card.</summary>
    public bool Contains(Vector2 point)
    {
        var local = ToLocal(point);
        return Math.Abs(local.X) <= Width / 2 && Math.Abs(local.Y) <= Height / 2;
    }

    /// <summary>A table point in card coordinates (x along the width, y towards the top).</summary>
    public Vector2 ToLocal(Vector2 point)
    {
        var local = Vector3.Transform(new Vector3(point.X, 0, point.Y) - Centre, Quaternion.Inverse(Rotation));
        return new Vector2(local.X, local.Z);
    }

    /// <summary>A card-coordinate point on the table.</summary>
    public Vector2 FromLocal(Vector2 local)
    {
        var world = Centre + Vector3.Transform(new Vector3(local.X, 0, local.Y), Rotation);
        return new Vector2(world.X, world.Z);
    }
}
