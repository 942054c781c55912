using OpenCvSharp;

namespace Platform.Media.Tracking;

/// <summary>
/// Frame-to-frame tracking against the reference, not against the last frame, so it never drifts: the reference
/// picture is warped into the frame where the target is expected, its textured points are followed into the
/// real frame with pyramidal optical flow, and a homography is fitted to the points that agree. Brightness of the
/// warped reference is matched to the frame first, since camera light falls off towards the edges.
/// </summary>
internal sealed class TemplateAligner : IDisposable
{
    private const int Margin = 12;
    private const int MinimumPoints = 10;
    private const double AcceptedShare = 0.4;
    private const int FalloffCell = 8;
    private const double GainOne = 128;
    private const double MinSmear = 2.5;
    private const double MaxSmear = 41;
    private const float StrayShift = 8;
    // A coarse pass starts further off, its guess's scale and turn too, so its points' shifts spread wider.
    private const float CoarseStrayShift = 16;
    private const int CoarseLevels = 2;

    private static readonly Size Window = new(17, 17);
    private static readonly Size HalfWindow = new(9, 9);
    private static readonly TermCriteria Criteria = new(CriteriaTypes.Count | CriteriaTypes.Eps, 20, 0.01);

    // Scratch pictures, reused from card to card and frame to frame; one aligner serves one thread.
    private readonly Mat _warped = new();
    private readonly Mat _coverage = new();
    private readonly Mat _cells = new();
    private readonly Mat _gain = new();
    private readonly Mat _kernel = new();
    private readonly Mat _warpedHalf = new();
    // The strict pass's warped reference and its half lie inside these, so that our own flow reads them in place.
    private readonly Mat _warpedBordered = new();
    private readonly Mat _warpedHalfBordered = new();
    private readonly Mat _frameHalf = new();
    private readonly CellMeans _cellMeans = new();
    // Our own flow's windows are a column narrower, so that their rows are whole vectors.
    private readonly PointFlow _halfFlow = new(new Size(HalfWindow.Width - 1, HalfWindow.Height));
    private readonly PointFlow _flow = new(new Size(Window.Width - 1, Window.Height));
    private readonly FlowPointFit _fit = new();
    private readonly LineSmear _smear = new();

    /// <summary>
    /// The outcome of one alignment; <see cref="Homography"/> maps full-reference pixels to frame pixels, and
    /// <see cref="From"/> (reference pixels) and <see cref="To"/> (frame pixels) are the points that agree with it.
    /// </summary>
    public readonly record struct Result(bool Ok, Homography Homography, int Inliers, double InlierShare, double Similarity,
        Point2d[] From, Point2d[] To);

    /// <summary>
    /// Refines <paramref name="guess"/> (reference → frame) on <paramref name="frame"/> (grey); the card's
    /// <paramref name="falloff"/> map, when given, is reused while it still serves and measured again when not.
    /// </summary>
    public Result Align(LoadedTarget target, Mat frame, Homography guess, int passes = 1, FalloffMap? falloff = null, Point2d smear = default)
    {
        var current = guess;
        var result = new Result(false, guess, 0, 0, 0, [], []);
        for (var pass = 0; pass < passes; pass++)
        {
            // Early passes only bring the guess close (coarse pyramid, loose fit); the last one is judged strictly.
            var last = pass == passes - 1;
            result = AlignOnce(target, frame, current, last, falloff, smear);
            if (!result.Ok && (last || result.Inliers < MinimumPoints))
                return result with { Ok = false };
            current = result.Homography;
        }
        return result;
    }

    private Result AlignOnce(LoadedTarget target, Mat frame, Homography guess, bool last, FalloffMap? falloff, Point2d smear)
    {
        // Light falloff is followed on the strict pass only: a loose pass just brings the guess close.
        var tolerance = last ? 1.5 : 3.0;
        var failed = new Result(false, guess, 0, 0, 0, [], []);
        var corners = guess.Corners(target.ReferenceWidth, target.ReferenceHeight);
        foreach (var corner in new[] { (0.0, 0.0), (target.ReferenceWidth, 0.0), (target.ReferenceWidth, target.ReferenceHeight), (0.0, target.ReferenceHeight) })
        {
            if (!guess.KeepsInFront(corner.Item1, corner.Item2))
                return failed;
        }
        var frameWidth = Math.Max(Distance(corners[0], corners[1]), Distance(corners[3], corners[2]));
        var level = target.LevelFor(frameWidth);
        var levelToFrame = guess.After(Homography.Scale(1 / level.Scale, 1 / level.Scale));

        var minX = corners.Min(c => c.X) - Margin;
        var minY = corners.Min(c => c.Y) - Margin;
        var maxX = corners.Max(c => c.X) + Margin;
        var maxY = corners.Max(c => c.Y) + Margin;
        // A guess that puts the card (nearly) outside the frame, or nowhere at all, has nothing to align.
        var left = Math.Max(0, Math.Floor(minX));
        var top = Math.Max(0, Math.Floor(minY));
        var right = Math.Min(frame.Width, Math.Ceiling(maxX));
        var bottom = Math.Min(frame.Height, Math.Ceiling(maxY));
        if (!(right - left >= 16 && bottom - top >= 16))
            return failed;
        var roi = Rect.FromLTRB((int)left, (int)top, (int)right, (int)bottom);

        var levelToRoi = Homography.Translation(-roi.X, -roi.Y).After(levelToFrame);
        using var bordered = last && PointFlow.Runs ? Inside(_warpedBordered, roi.Size, _flow.FirstPictureBorder) : null;
        var warped = bordered ?? _warped;
        var coverage = _coverage;
        var cornersInRoi = corners.Select(c => new Point2d(c.X - roi.X, c.Y - roi.Y)).ToArray();
        PolygonWarp.Warp(level.Gray, warped, levelToRoi, roi.Size, cornersInRoi, Reach(last, smear));
        coverage.Create(roi.Size, MatType.CV_8UC1);
        coverage.SetTo(Scalar.All(0));
        Cv2.FillConvexPoly(coverage, cornersInRoi.Select(c => new Point((int)Math.Round(c.X), (int)Math.Round(c.Y))).ToArray(), Scalar.All(255));
        using var frameRoi = new Mat(frame, roi);
        Smear(warped, smear);
        var similarity = MatchBrightness(warped, frameRoi, coverage);
        if (last && similarity != 0)
            FollowLightFalloff(warped, frameRoi, coverage, falloff, roi, corners, similarity);

        var expected = new List<Point2f>(level.TrackPoints.Length);
        var sources = new List<Point2f>(level.TrackPoints.Length);
        foreach (var point in level.TrackPoints)
        {
            var p = levelToRoi.Apply(point.X, point.Y);
            if (p.X < 4 || p.Y < 4 || p.X > roi.Width - 5 || p.Y > roi.Height - 5)
                continue;
            expected.Add(new Point2f((float)p.X, (float)p.Y));
            sources.Add(point);
        }
        if (expected.Count < MinimumPoints)
            return failed;

        var (found, status) = last ? FollowFromClose(warped, frameRoi, [.. expected]) : FollowFromAfar(warped, frameRoi, [.. expected]);

        var from = new List<Point2d>(found.Length);
        var to = new List<Point2d>(found.Length);
        var usual = UsualShift(expected, found, status);
        var likely = usual is null ? null : new List<int>(found.Length);
        for (var i = 0; i < found.Length; i++)
        {
            if (status[i] == 0)
                continue;
            if (usual is { } shift && !Strays(expected[i], found[i], shift, last ? StrayShift : CoarseStrayShift))
                likely!.Add(from.Count);
            from.Add(new Point2d(sources[i].X / level.Scale, sources[i].Y / level.Scale));
            to.Add(new Point2d(found[i].X + roi.X, found[i].Y + roi.Y));
        }
        if (from.Count < MinimumPoints)
            return failed;

        // The strict pass fails unless 40 % of the points agree: the fit need not look for less.
        var needed = last ? Math.Max(MinimumPoints, (int)Math.Ceiling(expected.Count * AcceptedShare)) : 0;
        if (_fit.Fit(from, to, tolerance, needed, likely) is not { } fit)
            return failed;
        var share = fit.Inliers / (double)expected.Count;
        var agreeing = FlowPointFit.Agreeing(fit.Homography, from, to, tolerance);
        return new Result(fit.Inliers >= MinimumPoints && share >= AcceptedShare, fit.Homography, fit.Inliers, share, similarity,
            [.. agreeing.Select(i => from[i])], [.. agreeing.Select(i => to[i])]);
    }

    /// <summary>
    /// Follows the <paramref name="expected"/> points of the warped reference into the frame from afar: a pyramid of
    /// <see cref="CoarseLevels"/> smaller pictures above the two, one window size for all.
    /// </summary>
    private static (Point2f[] Found, byte[] Status) FollowFromAfar(Mat warped, Mat frameRoi, Point2f[] expected)
    {
        var found = expected.ToArray();
        Cv2.CalcOpticalFlowPyrLK(warped, frameRoi, expected, ref found, out var status, out _, Window, CoarseLevels, Criteria,
            OpticalFlowFlags.UseInitialFlow);
        return (found, status);
    }

    /// <summary>
    /// Follows the points of a strict pass, which starts within a few pixels: half-size pictures with a half-size window
    /// (seeing as far round each point as the full one) bring each point close, then the full window settles it. A
    /// pyramid's one window for both sizes spent as much on the rough step as on the fine one.
    /// </summary>
    private (Point2f[] Found, byte[] Status) FollowFromClose(Mat warped, Mat frameRoi, Point2f[] expected)
    {
        // Our own flow reads a first picture with room round it in place, but for the ring next to its edge.
        var inPlace = PointFlow.Runs && warped.IsSubmatrix();
        using var bordered = inPlace ? Inside(_warpedHalfBordered, new Size((warped.Width + 1) / 2, (warped.Height + 1) / 2), _halfFlow.FirstPictureBorder) : null;
        var warpedHalf = bordered ?? _warpedHalf;
        Cv2.PyrDown(warped, warpedHalf);
        Cv2.PyrDown(frameRoi, _frameHalf);
        if (inPlace)
        {
            PointFlow.MirrorEdge(warped);
            PointFlow.MirrorEdge(warpedHalf);
        }
        var halfExpected = expected.Select(p => new Point2f(p.X / 2, p.Y / 2)).ToArray();
        var halfFound = halfExpected.ToArray();
        var rough = Follow(_halfFlow, warpedHalf, _frameHalf, halfExpected, ref halfFound, HalfWindow);
        var found = new Point2f[expected.Length];
        for (var i = 0; i < found.Length; i++)
            found[i] = rough[i] != 0 ? new Point2f(halfFound[i].X * 2, halfFound[i].Y * 2) : expected[i];
        var status = Follow(_flow, warped, frameRoi, expected, ref found, Window);
        // A point lost on the half-size pictures started the fine step from nowhere in particular.
        for (var i = 0; i < status.Length; i++)
        {
            if (rough[i] == 0)
                status[i] = 0;
        }
        return (found, status);
    }

    /// <summary>
    /// A window of <paramref name="size"/> inside <paramref name="parent"/> (8-bit, grown when too small, never shrunk),
    /// <paramref name="border"/> pixels or more from its edges.
    /// </summary>
    private static Mat Inside(Mat parent, Size size, int border)
    {
        var (rows, columns) = (size.Height + 2 * border, size.Width + 2 * border);
        if (parent.Rows < rows || parent.Cols < columns)
            parent.Create(Math.Max(rows, parent.Rows), Math.Max(columns, parent.Cols), MatType.CV_8UC1);
        return new Mat(parent, new Rect(border, border, size.Width, size.Height));
    }

    /// <summary>Follows points on one size of both pictures, by our own loop where the processor runs it.</summary>
    private static byte[] Follow(PointFlow flow, Mat from, Mat to, Point2f[] points, ref Point2f[] found, Size window)
    {
        if (!PointFlow.Runs)
        {
            Cv2.CalcOpticalFlowPyrLK(from, to, points, ref found, out var libraryStatus, out _, window, 0, Criteria, OpticalFlowFlags.UseInitialFlow);
            return libraryStatus;
        }
        var status = new byte[points.Length];
        flow.Follow(from, to, points, found, status);
        return status;
    }

    /// <summary>
    /// How far beyond the card the warped reference is read: optical flow's window and gradient on each size of the
    /// pictures it follows on (a half-size picture reaches twice as far, plus its smoothing), the smear's kernel before
    /// it, and a pixel for rounding.
    /// </summary>
    private static int Reach(bool last, Point2d smear)
    {
        var fullReach = Window.Width / 2 + 2;
        var flow = last
            ? Math.Max(fullReach, (HalfWindow.Width / 2 + 2) * 2 + 2)
            : fullReach * (1 << CoarseLevels) + 2 * ((1 << CoarseLevels) - 1);
        var smearing = Smears(smear) ? (int)Math.Ceiling(Math.Min(Math.Sqrt(smear.X * smear.X + smear.Y * smear.Y), MaxSmear)) / 2 + 1 : 0;
        return flow + smearing + 2;
    }

    /// <summary>The median shift of the followed points from where the guess put them; null when none was followed.</summary>
    private static Point2f? UsualShift(List<Point2f> expected, Point2f[] found, byte[] status)
    {
        var xs = new List<float>(found.Length);
        var ys = new List<float>(found.Length);
        for (var i = 0; i < found.Length; i++)
        {
            if (status[i] == 0)
                continue;
            xs.Add(found[i].X - expected[i].X);
            ys.Add(found[i].Y - expected[i].Y);
        }
        if (xs.Count == 0)
            return null;
        xs.Sort();
        ys.Sort();
        return new Point2f(xs[xs.Count / 2], ys[ys.Count / 2]);
    }

    /// <summary>
    /// Whether a point moved more than <paramref name="limit"/> from the way the others moved: the flow lost it on a plain
    /// patch or on the background beside the card. A pass starts near enough for the card's points all to shift about
    /// alike; a few strays tens of pixels off pulled the plain fit away and left the pass to the costly robust one (on
    /// fast pans robust fits took nearly a third of the tracking thread's time).
    /// </summary>
    private static bool Strays(Point2f expected, Point2f found, Point2f usual, float limit)
    {
        var dx = found.X - expected.X - usual.X;
        var dy = found.Y - expected.Y - usual.Y;
        return dx * dx + dy * dy > limit * limit;
    }

    /// <summary>Whether a smear this long changes the reference at all.</summary>
    public static bool Smears(Point2d smear) => smear.X * smear.X + smear.Y * smear.Y >= MinSmear * MinSmear;

    /// <summary>
    /// A card moving fast is smeared along its motion during the exposure; the reference is smeared alike, so optical
    /// flow compares like with like and the similarity judges the card rather than the blur.
    /// </summary>
    private void Smear(Mat warped, Point2d smear)
    {
        if (!Smears(smear))
            return;
        var length = Math.Sqrt(smear.X * smear.X + smear.Y * smear.Y);
        var size = (int)Math.Ceiling(Math.Min(length, MaxSmear)) | 1;
        _kernel.Create(size, size, MatType.CV_32FC1);
        _kernel.SetTo(Scalar.All(0));
        var half = size / 2.0;
        var ux = smear.X / length * Math.Min(length, MaxSmear) / 2;
        var uy = smear.Y / length * Math.Min(length, MaxSmear) / 2;
        Cv2.Line(_kernel, new Point((int)Math.Round(half - ux), (int)Math.Round(half - uy)), new Point((int)Math.Round(half + ux), (int)Math.Round(half + uy)), Scalar.All(1));
        _smear.Apply(warped, _kernel);
    }

    /// <summary>
    /// Gives the warped reference the frame's mean and contrast over the target's area, and returns how alike
    /// the two are there (normalised cross-correlation, −1…1), which tells a real card from a chance fit.
    /// </summary>
    private static double MatchBrightness(Mat warped, Mat frameRoi, Mat coverage)
    {
        var moments = MaskedMoments.Of(warped, frameRoi, coverage);
        if (moments.Count == 0 || moments.DeviationA < 1 || moments.DeviationB < 1)
            return 0;
        var gain = moments.DeviationB / moments.DeviationA;
        warped.ConvertTo(warped, MatType.CV_8UC1, gain, moments.MeanB - gain * moments.MeanA);
        return moments.Covariance / (moments.DeviationA * moments.DeviationB);
    }

    /// <summary>
    /// Light falls off across a card near the frame's corners; one gain for the whole card leaves a brightness slope
    /// that optical flow mistakes for motion, pulling the points outwards or inwards, which reads as a wrong
    /// distance. Scales the warped reference by the local ratio of the two pictures' brightness over the card,
    /// reusing the card's <paramref name="falloff"/> map while it still serves.
    /// </summary>
    private void FollowLightFalloff(Mat warped, Mat frameRoi, Mat coverage, FalloffMap? falloff, Rect roi, Point2d[] corners,
        double similarity)
    {
        if (falloff is not null && falloff.Serves(roi, corners, similarity))
        {
            if (falloff.Gain.Size() != warped.Size())
                Cv2.Resize(falloff.Cells, falloff.Gain, warped.Size(), 0, 0, InterpolationFlags.Linear);
            Cv2.Multiply(warped, falloff.Gain, warped, 1.0 / GainOne);
            falloff.Reused();
            return;
        }
        var ratios = falloff?.Cells ?? _cells;
        var gain = falloff?.Gain ?? _gain;
        // The falloff is smooth: a coarse grid of brightness ratios, spread back over the card, is enough. Both
        // pictures are blanked outside the card alike, so a cell the card's edge cuts still gives a fair ratio.
        var cells = new Size(Math.Max(2, warped.Width / FalloffCell), Math.Max(2, warped.Height / FalloffCell));
        _cellMeans.Measure(frameRoi, warped, coverage, cells);
        ratios.Create(cells, MatType.CV_8UC1);
        FalloffRatios(_cellMeans.MeansA, _cellMeans.MeansB, ratios);
        Cv2.Resize(ratios, gain, warped.Size(), 0, 0, InterpolationFlags.Linear);
        Cv2.Multiply(warped, gain, warped, 1.0 / GainOne);
        falloff?.Measured(roi, corners, similarity);
    }

    /// <summary>Each cell's ratio of frame to reference brightness, one being <see cref="GainOne"/>, at least a third.</summary>
    private static unsafe void FalloffRatios(ReadOnlySpan<byte> frame, ReadOnlySpan<byte> reference, Mat ratios)
    {
        var data = (byte*)ratios.Data;
        for (var i = 0; i < frame.Length; i++)
        {
            var ratio = MathF.Max(frame[i] * (float)GainOne / MathF.Max(reference[i], 1), (float)(GainOne / 3.0));
            data[i] = (byte)Math.Min(255, (int)MathF.Round(ratio, MidpointRounding.ToEven));
        }
    }

    public void Dispose()
    {
        foreach (var mat in new[] { _warped, _coverage, _cells, _gain, _kernel, _warpedHalf, _warpedBordered, _warpedHalfBordered, _frameHalf })
            mat.Dispose();
        _halfFlow.Dispose();
        _flow.Dispose();
        _smear.Dispose();
    }

    private static double Distance(Point2d a, Point2d b) => Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));
}
