using OpenCvSharp;

namespace Platform.Media.Tracking;

/// <summary>
/// The direction a card glimpsed by a few matches is foreshortened along, from the affine map most of them agree on:
/// with no tracked card to tell how the table lies, a steep card's own first matches tell it, and the slanted look
/// along that direction is the one that confirms it and the cards beside it.
/// </summary>
internal static class GlimpseSlant
{
    /// <summary>
    /// Frame pixels a match may lie from where the affine map puts it and still agree. A card turned 45–60° away is seen in
    /// perspective, its near side wider than its far one, which an affine map misses by several pixels at its ends; at 5 px
    /// only the matches of one part of the card agreed, and the direction they gave was off by up to 8° (enough for the
    /// slanted looks beside it to miss a card lying alike).
    /// </summary>
    private const double Tolerance = 8;

    /// <summary>Agreeing matches needed: three fix an affine map, two more check it.</summary>
    private const int MinAgreeing = 5;

    /// <summary>How much shorter one way than the other the card must look for a slanted look to be worth it (a tilt of about 35°).</summary>
    private const double MinForeshortening = 1.2;

    /// <summary>Beyond this the map is not a card seen at a slant but matches bunched along a line.</summary>
    private const double MaxForeshortening = 4;

    /// <summary>Around the card's outline, a share of its size each side: a map from a few matches bunched on one part of it is rough.</summary>
    private const double Margin = 0.25;

    /// <summary>
    /// The direction (degrees, in the frame from x towards y) along which the card of <paramref name="matches"/> (reference
    /// point, frame point) looks shortened, when most of them agree on a map that shortens it noticeably, and the part of
    /// <paramref name="frame"/> the card's reference (<paramref name="width"/> × <paramref name="height"/>) lies in by that map;
    /// otherwise null.
    /// </summary>
    public static (double Degrees, Rect Around)? Of(IReadOnlyList<(Point2d Reference, Point2d Frame)> matches, int width, int height, Size frame)
    {
        if (matches.Count < MinAgreeing)
            return null;
        using var from = InputArray.Create(matches.Select(m => m.Reference).ToArray());
        using var to = InputArray.Create(matches.Select(m => m.Frame).ToArray());
        using var inliers = new Mat();
        using var affine = Cv2.EstimateAffine2D(from, to, inliers, RobustEstimationAlgorithms.RANSAC, Tolerance);
        if (affine is null || affine.Empty() || Cv2.CountNonZero(inliers) < MinAgreeing)
            return null;
        var (a, b, c, d) = (affine.At<double>(0, 0), affine.At<double>(0, 1), affine.At<double>(1, 0), affine.At<double>(1, 1));
        // The reference seen mirrored is no card.
        if (a * d - b * c <= 0)
            return null;
        // A·Aᵀ: the frame direction of its smaller eigenvalue is the one the card is shortened along.
        var (p, q, r) = (a * a + b * b, a * c + b * d, c * c + d * d);
        var spread = Math.Sqrt((p - r) * (p - r) / 4 + q * q);
        var (larger, smaller) = ((p + r) / 2 + spread, (p + r) / 2 - spread);
        if (smaller <= 0)
            return null;
        var foreshortening = Math.Sqrt(larger / smaller);
        if (foreshortening is < MinForeshortening or > MaxForeshortening)
            return null;
        var (e, f) = (affine.At<double>(0, 2), affine.At<double>(1, 2));
        Point2d[] corners = [new(0, 0), new(width, 0), new(width, height), new(0, height)];
        var xs = corners.Select(k => a * k.X + b * k.Y + e).ToArray();
        var ys = corners.Select(k => c * k.X + d * k.Y + f).ToArray();
        var (mx, my) = ((xs.Max() - xs.Min()) * Margin, (ys.Max() - ys.Min()) * Margin);
        var left = (int)Math.Clamp(Math.Floor(xs.Min() - mx), 0, frame.Width);
        var top = (int)Math.Clamp(Math.Floor(ys.Min() - my), 0, frame.Height);
        var right = (int)Math.Clamp(Math.Ceiling(xs.Max() + mx), 0, frame.Width);
        var bottom = (int)Math.Clamp(Math.Ceiling(ys.Max() + my), 0, frame.Height);
        return (0.5 * Math.Atan2(2 * q, p - r) * 180 / Math.PI + 90, new Rect(left, top, right - left, bottom - top));
    }
}
