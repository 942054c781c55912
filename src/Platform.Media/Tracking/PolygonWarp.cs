using OpenCvSharp;

namespace Platform.Media.Tracking;

/// <summary>
/// Warps a picture into a window only near a convex polygon: a card turned in its window, or seen slanted, covers
/// well under half of it, and the warp costs by the pixel. The window is cut into bands of rows, each warped over the
/// columns the polygon (grown by the reach of whatever reads the result) spans there; pixels farther out keep
/// whatever they held, so callers must read no farther than the reach.
/// </summary>
internal static class PolygonWarp
{
    private const int BandRows = 24;

    // Below this share of the window saved, one whole warp is cheaper than a call per band.
    private const double WorthSaving = 0.2;

    /// <summary>
    /// Warps <paramref name="source"/> by <paramref name="toWindow"/> into <paramref name="window"/> (of
    /// <paramref name="size"/>) wherever a pixel lies within <paramref name="reach"/> of <paramref name="polygon"/>
    /// (window pixels, convex).
    /// </summary>
    public static void Warp(Mat source, Mat window, Homography toWindow, Size size, Point2d[] polygon, int reach)
    {
        var spans = Spans(size, polygon, reach);
        var warped = spans.Sum(s => (long)s.Width * s.Height);
        if (warped > (1 - WorthSaving) * size.Width * size.Height)
        {
            using var whole = toWindow.ToMat();
            Cv2.WarpPerspective(source, window, whole, size, InterpolationFlags.Linear, BorderTypes.Replicate);
            return;
        }
        window.Create(size, source.Type());
        foreach (var span in spans)
        {
            using var band = new Mat(window, span);
            using var matrix = Homography.Translation(-span.X, -span.Y).After(toWindow).ToMat();
            Cv2.WarpPerspective(source, band, matrix, span.Size, InterpolationFlags.Linear, BorderTypes.Replicate);
        }
    }

    /// <summary>Per band of rows, the columns within <paramref name="reach"/> of the polygon; bands it misses are left out.</summary>
    public static List<Rect> Spans(Size size, Point2d[] polygon, int reach)
    {
        var spans = new List<Rect>();
        for (var top = 0; top < size.Height; top += BandRows)
        {
            var bottom = Math.Min(size.Height, top + BandRows);
            if (ColumnsWithin(polygon, top - reach, bottom + reach) is not var (low, high))
                continue;
            var left = Math.Max(0, (int)Math.Floor(low) - reach);
            var right = Math.Min(size.Width, (int)Math.Ceiling(high) + reach + 1);
            if (right > left)
                spans.Add(Rect.FromLTRB(left, top, right, bottom));
        }
        return spans;
    }

    /// <summary>The least and greatest x the polygon's edges reach between rows <paramref name="top"/> and <paramref name="bottom"/>.</summary>
    private static (double Low, double High)? ColumnsWithin(Point2d[] polygon, double top, double bottom)
    {
        var low = double.MaxValue;
        var high = double.MinValue;
        for (var i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            // Clip the edge to the band; a convex polygon's extremes in the band lie on its clipped edges.
            var (t0, t1) = (0.0, 1.0);
            var dy = b.Y - a.Y;
            if (Math.Abs(dy) < 1e-12)
            {
                if (a.Y < top || a.Y > bottom)
                    continue;
            }
            else
            {
                var ta = (top - a.Y) / dy;
                var tb = (bottom - a.Y) / dy;
                t0 = Math.Max(t0, Math.Min(ta, tb));
                t1 = Math.Min(t1, Math.Max(ta, tb));
                if (t0 > t1)
                    continue;
            }
            var (x0, x1) = (a.X + t0 * (b.X - a.X), a.X + t1 * (b.X - a.X));
            low = Math.Min(low, Math.Min(x0, x1));
            high = Math.Max(high, Math.Max(x0, x1));
        }
        return low <= high ? (low, high) : null;
    }
}
