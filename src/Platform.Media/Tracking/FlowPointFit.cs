using OpenCvSharp;

namespace Platform.Media.Tracking;

/// <summary>
/// The homography that the points optical flow followed agree on. Points that move on their own (a finger on the
/// card, a reflection, a window that slid onto other texture) are few while tracking, so plain least-squares fits come
/// first and the costly robust fit is the fallback. One fit serves one thread.
/// </summary>
internal sealed class FlowPointFit
{
    /// <summary>
    /// Robust-fit tries: enough to find, all but surely, a fit that 30 % of the points agree with, fewer than a
    /// pass accepts. The library's default (2,000) spent most of the tracker's fitting time on fits that then failed.
    /// </summary>
    private const int RobustFitTries = 600;
    private const double RobustFitConfidence = 0.995;
    private const double AgreeingShare = 0.7;

    private readonly HomographyFitter _fitter = new();

    /// <summary>
    /// Fits <paramref name="from"/> → <paramref name="to"/>; <c>Inliers</c> counts the points within
    /// <paramref name="tolerance"/> pixels of the fit. Null when no fit is found, or none with at least
    /// <paramref name="needed"/> inliers can be. The plain fit starts from the <paramref name="likely"/> points when
    /// given (those not plainly astray), and is then judged on all.
    /// </summary>
    public (Homography Homography, int Inliers)? Fit(List<Point2d> from, List<Point2d> to, double tolerance, int needed = 0,
        IReadOnlyList<int>? likely = null)
    {
        if (_fitter.Fit(from, to, likely) is { } rough)
        {
            var agreeing = Agreeing(rough, from, to, tolerance * 2);
            if (agreeing.Count >= from.Count * AgreeingShare && _fitter.Fit(from, to, agreeing, rough) is { } refined)
            {
                // Made again on the points within tolerance alone, as the robust fit's last step is.
                var close = Agreeing(refined, from, to, tolerance);
                if (close.Count >= 4 && _fitter.Fit(from, to, close, refined) is { } tight)
                    return (tight, Agreeing(tight, from, to, tolerance).Count);
                return (refined, close.Count);
            }
        }
        if (needed > from.Count)
            return null;
        using var mask = new Mat();
        using var robust = Cv2.FindHomography(from, to, HomographyMethods.Ransac, tolerance, mask,
            RobustTries(needed / (double)from.Count), RobustFitConfidence);
        return robust.Empty() ? null : (Homography.FromMat(robust), Cv2.CountNonZero(mask));
    }

    /// <summary>
    /// Tries that find, as surely as the robust fit's own stopping rule asks, a fit that the given share of the points
    /// agrees with. Once it has such a fit, that rule stops it within as many tries, so it ends as it would have with
    /// more whenever it finds one in time; a pass that needs many agreeing points need not spend the full tries
    /// making sure there are none.
    /// </summary>
    private static int RobustTries(double share)
    {
        if (share <= 0)
            return RobustFitTries;
        var missAll = 1 - Math.Pow(share, 4);
        return missAll <= 0 ? 1 : (int)Math.Min(RobustFitTries, Math.Ceiling(Math.Log(1 - RobustFitConfidence) / Math.Log(missAll)));
    }

    /// <summary>Indices of the points that <paramref name="homography"/> takes within <paramref name="tolerance"/> pixels of their match.</summary>
    public static List<int> Agreeing(Homography homography, List<Point2d> from, List<Point2d> to, double tolerance)
    {
        var agreeing = new List<int>(from.Count);
        for (var i = 0; i < from.Count; i++)
        {
            if (Misfit(homography, from[i], to[i]) <= tolerance)
                agreeing.Add(i);
        }
        return agreeing;
    }

    private static double Misfit(Homography homography, Point2d from, Point2d to)
    {
        var p = homography.Apply(from.X, from.Y);
        return Math.Sqrt((p.X - to.X) * (p.X - to.X) + (p.Y - to.Y) * (p.Y - to.Y));
    }
}
