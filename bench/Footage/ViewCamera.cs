using System.Numerics;
using Platform.Tracking;

namespace FootageBench;

/// <summary>
/// A hand-held camera over the table (y up, metres): where it is, which way it looks (heading, downward pitch)
/// and how it is rolled. Maps world points and flat rectangles into picture pixels (rows from the top).
/// </summary>
internal readonly record struct ViewCamera(Vector3 Position, double Heading, double Pitch, double Roll)
{
    private (Vector3 Right, Vector3 Down, Vector3 Forward) Axes()
    {
        var h = Heading * Math.PI / 180;
        var p = Pitch * Math.PI / 180;
        var r = Roll * Math.PI / 180;
        var forward = new Vector3((float)(Math.Sin(h) * Math.Cos(p)), (float)-Math.Sin(p), (float)(Math.Cos(h) * Math.Cos(p)));
        var right = new Vector3((float)Math.Cos(h), 0, (float)-Math.Sin(h));
        var down = Vector3.Cross(right, forward);
        var (s, c) = ((float)Math.Sin(r), (float)Math.Cos(r));
        return (right * c + down * s, down * c - right * s, forward);
    }

    /// <summary>A world point in camera coordinates (x right, y down, z forward).</summary>
    public Vector3 ToCamera(Vector3 world)
    {
        var (right, down, forward) = Axes();
        var d = world - Position;
        return new Vector3(Vector3.Dot(right, d), Vector3.Dot(down, d), Vector3.Dot(forward, d));
    }

    public Vector2 Project(Vector3 world, CameraIntrinsics k)
    {
        var c = ToCamera(world);
        return new Vector2((float)(k.Fx * c.X / c.Z + k.Cx), (float)(k.Fy * c.Y / c.Z + k.Cy));
    }

    /// <summary>
    /// Picture pixels of a flat rectangle to frame pixels: <paramref name="topLeft"/> is the picture's top-left corner
    /// in the world, <paramref name="across"/> and <paramref name="down"/> one picture pixel along its rows and columns.
    /// </summary>
    public double[] PlaneToFrame(Vector3 topLeft, Vector3 across, Vector3 down, CameraIntrinsics k)
    {
        var (right, dn, forward) = Axes();
        Vector3[] columns = [across, down, topLeft - Position];
        var h = new double[9];
        for (var c = 0; c < 3; c++)
        {
            var v = new Vector3(Vector3.Dot(right, columns[c]), Vector3.Dot(dn, columns[c]), Vector3.Dot(forward, columns[c]));
            h[c] = k.Fx * v.X + k.Cx * v.Z;
            h[3 + c] = k.Fy * v.Y + k.Cy * v.Z;
            h[6 + c] = v.Z;
        }
        return h;
    }

    public static ViewCamera Lerp(ViewCamera a, ViewCamera b, double t) =>
        new(Vector3.Lerp(a.Position, b.Position, (float)t), a.Heading + (b.Heading - a.Heading) * t,
            a.Pitch + (b.Pitch - a.Pitch) * t, a.Roll + (b.Roll - a.Roll) * t);
}
