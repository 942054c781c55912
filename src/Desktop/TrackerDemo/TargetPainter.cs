using System.Globalization;
using System.Numerics;
using Platform.Tracking;
using Raylib_cs;

namespace Desktop.TrackerDemo;

/// <summary>Draws a found target: its outline, its axes (x red, y green out of the card, z blue to its top), name and distance.</summary>
internal static class TargetPainter
{
    public static void Paint(ImageTarget target, CameraIntrinsics camera, Func<Vector2, Vector2> toWindow)
    {
        var corners = target.Corners.Select(toWindow).ToArray();
        if (corners.Length != 4)
            return;
        for (var i = 0; i < 4; i++)
            Raylib.DrawLineEx(corners[i], corners[(i + 1) % 4], 3, i == 0 ? Color.Yellow : Color.Lime);

        var pose = new TargetPose(target.SceneObject.Position, target.SceneObject.Rotation);
        var length = target.Size.X / 2;
        var origin = toWindow(Project(pose.Position, camera));
        Raylib.DrawLineEx(origin, toWindow(Project(pose.Transform(new Vector3(length, 0, 0)), camera)), 3, Color.Red);
        Raylib.DrawLineEx(origin, toWindow(Project(pose.Transform(new Vector3(0, length, 0)), camera)), 3, Color.Green);
        Raylib.DrawLineEx(origin, toWindow(Project(pose.Transform(new Vector3(0, 0, length)), camera)), 3, Color.Blue);

        var label = string.Create(CultureInfo.InvariantCulture, $"{target.TargetName}  {pose.Position.Length() * 100:F1} cm");
        var top = corners[0];
        Raylib.DrawRectangle((int)top.X - 4, (int)top.Y - 26, Raylib.MeasureText(label, 18) + 8, 22, new Color(0, 0, 0, 160));
        Raylib.DrawText(label, (int)top.X, (int)top.Y - 24, 18, Color.RayWhite);
    }

    private static Vector2 Project(Vector3 point, CameraIntrinsics camera) =>
        new((float)(camera.Fx * point.X / point.Z + camera.Cx), (float)(camera.Cy - camera.Fy * point.Y / point.Z));
}
