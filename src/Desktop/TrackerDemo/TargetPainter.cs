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

        // Name and distance sit on the card's centre, so touching cards in a row never overlap their labels.
        var distance = string.Create(CultureInfo.InvariantCulture, $"{pose.Position.Length() * 100:F1} cm");
        DrawCentred(target.TargetName, origin + new Vector2(0, -30), Color.RayWhite);
        DrawCentred(distance, origin + new Vector2(0, 14), Color.Yellow);
    }

    private static void DrawCentred(string text, Vector2 centre, Color colour)
    {
        const int size = 16;
        var width = Raylib.MeasureText(text, size);
        Raylib.DrawRectangle((int)centre.X - (width / 2) - 4, (int)centre.Y - 2, width + 8, size + 4, new Color(0, 0, 0, 170));
        Raylib.DrawText(text, (int)centre.X - (width / 2), (int)centre.Y, size, colour);
    }

    private static Vector2 Project(Vector3 point, CameraIntrinsics camera) =>
        new((float)(camera.Fx * point.X / point.Z + camera.Cx), (float)(camera.Cy - camera.Fy * point.Y / point.Z));
}
