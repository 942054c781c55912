using System.Numerics;
using OpenCvSharp;
using Platform.Tracking;

namespace Platform.Media.Tracking;

/// <summary>
/// Where in the frame a card lying in the plane of a tracked card would be seen turned steeply away from the camera.
/// Only there can a slanted look find what a plain one misses, so while cards are tracked the slanted rounds look
/// only there: a table seen from above has no such part, one seen from low down has its far side.
/// </summary>
internal static class SteepRegion
{
    /// <summary>Tilts from this on are left to slanted looks; plain ones still find cards a little beyond it.</summary>
    private const double SteepDegrees = 38;

    /// <summary>Grid spacing (pixels) the tilt is judged on.</summary>
    private const int Cell = 16;

    /// <summary>How far beyond the steep part the look reaches, so a card whose middle lies just inside keeps its edges.</summary>
    private const int Margin = 48;

    /// <summary>
    /// The bounding box of the steep part over every plane of <paramref name="poses"/> (empty when the frame has none);
    /// null when there is no pose to judge by.
    /// </summary>
    public static Rect? Of(IReadOnlyCollection<TargetPose> poses, CameraIntrinsics camera)
    {
        if (poses.Count == 0)
            return null;
        var normals = poses.Select(p => Vector3.Transform(Vector3.UnitY, p.Rotation)).ToArray();
        var steep = Math.Cos(SteepDegrees * Math.PI / 180);
        int left = int.MaxValue, top = int.MaxValue, right = int.MinValue, bottom = int.MinValue;
        for (var v = Cell / 2; v < camera.Height; v += Cell)
        {
            for (var u = Cell / 2; u < camera.Width; u += Cell)
            {
                var ray = Vector3.Normalize(new Vector3((float)((u - camera.Cx) / camera.Fx), (float)(-(v - camera.Cy) / camera.Fy), 1));
                if (!SeenSteeply(normals, ray, steep))
                    continue;
                (left, top, right, bottom) = (Math.Min(left, u), Math.Min(top, v), Math.Max(right, u), Math.Max(bottom, v));
            }
        }
        if (left > right)
            return new Rect();
        var grown = Rect.FromLTRB(left - Cell / 2 - Margin, top - Cell / 2 - Margin, right + Cell / 2 + Margin, bottom + Cell / 2 + Margin);
        return grown.Intersect(new Rect(0, 0, camera.Width, camera.Height));
    }

    /// <summary>
    /// Whether a plane of one of <paramref name="normals"/> is seen along <paramref name="ray"/> with a cosine under
    /// <paramref name="steep"/>. A plain loop: it runs for every cell of the grid, a closure would be allocated each time.
    /// </summary>
    private static bool SeenSteeply(Vector3[] normals, Vector3 ray, double steep)
    {
        foreach (var normal in normals)
        {
            if (Math.Abs(Vector3.Dot(normal, ray)) < steep)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Whether a card matched at <paramref name="matched"/> (frame points) lies in the steep part <paramref name="steep"/>
    /// (see <see cref="Of"/>): the middle of its matches within it. A table seen almost from above is steep only in a corner
    /// of the frame: a card elsewhere on it is seen plain, though a stray match or two may fall in that corner.
    /// </summary>
    public static bool Holds(Rect? steep, IReadOnlyCollection<Point2d> matched)
    {
        if (matched.Count == 0 || steep is not { Width: > 0, Height: > 0 } part)
            return false;
        return part.Contains((int)matched.Average(p => p.X), (int)matched.Average(p => p.Y));
    }

    /// <summary>
    /// The direction (degrees, in the frame from x towards y) along which a card lying in the plane of the steepest of
    /// <paramref name="cards"/> at the middle of <paramref name="region"/> is foreshortened there; null when there is no card.
    /// </summary>
    public static double? Slant(IEnumerable<(Homography Homography, LoadedTarget Target)> cards, Rect region)
    {
        var (u, v) = (region.X + region.Width / 2.0, region.Y + region.Height / 2.0);
        double? slant = null;
        var steepest = 0.0;
        foreach (var (homography, target) in cards)
        {
            // How the frame maps back onto the card's plane there (in metres): the frame direction it stretches most is
            // the one the plane is foreshortened along.
            var back = homography.Inverse();
            var w = back[2, 0] * u + back[2, 1] * v + back[2, 2];
            var x = (back[0, 0] * u + back[0, 1] * v + back[0, 2]) / w;
            var y = (back[1, 0] * u + back[1, 1] * v + back[1, 2]) / w;
            var (sx, sy) = (target.WidthMetres / target.ReferenceWidth, target.HeightMetres / target.ReferenceHeight);
            var (j00, j01) = (sx * (back[0, 0] - x * back[2, 0]) / w, sx * (back[0, 1] - x * back[2, 1]) / w);
            var (j10, j11) = (sy * (back[1, 0] - y * back[2, 0]) / w, sy * (back[1, 1] - y * back[2, 1]) / w);
            var (a, b, c) = (j00 * j00 + j10 * j10, j00 * j01 + j10 * j11, j01 * j01 + j11 * j11);
            var spread = Math.Sqrt((a - c) * (a - c) / 4 + b * b);
            var ratio = ((a + c) / 2 + spread) / Math.Max((a + c) / 2 - spread, 1e-18);
            if (!double.IsFinite(ratio) || ratio <= steepest)
                continue;
            steepest = ratio;
            slant = 0.5 * Math.Atan2(2 * b, a - c) * 180 / Math.PI;
        }
        return slant;
    }
}
