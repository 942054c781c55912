using OpenCvSharp;

namespace Platform.Media.Tracking;

/// <summary>
/// The frame scaled one way along a direction and another way across it. Stretched along and squeezed across (its
/// area kept), a card seen at a steep slant, foreshortened along that direction, looks about as it does face on: its
/// features then match the reference's, which they do not at 45–60°. Squeezed along the camera's sweep, a card smeared
/// by it is smeared over a few pixels only. Points found in the view are mapped back into the frame, so what detection
/// confirms is a homography of the frame itself. Holds the placement of the last warp: one view per thread.
/// </summary>
internal sealed class SlantView
{
    /// <summary>The view's scaling (a b; b d), before it is turned to fit the warped part tightly.</summary>
    private readonly double _a, _b, _d;

    private readonly double[] _toView = new double[6];
    private readonly double[] _toFrame = new double[6];

    /// <param name="degrees">Direction (in the frame, from x towards y) along which cards are foreshortened.</param>
    /// <param name="foreshortening">How much shorter the card is along that direction than it would be face on.</param>
    public SlantView(double degrees, double foreshortening)
        : this(degrees * Math.PI / 180, Math.Sqrt(foreshortening), 1 / Math.Sqrt(foreshortening))
    {
    }

    /// <summary>A view scaled by <paramref name="along"/> along <paramref name="radians"/> and by <paramref name="across"/> across it.</summary>
    public SlantView(double radians, double along, double across)
    {
        var (ux, uy) = (Math.Cos(radians), Math.Sin(radians));
        // along · u uᵀ + across · v vᵀ, v perpendicular to u.
        _a = along * ux * ux + across * uy * uy;
        _b = (along - across) * ux * uy;
        _d = along * uy * uy + across * ux * ux;
    }

    /// <summary>
    /// Warps the part <paramref name="region"/> (null: all) of <paramref name="gray"/> and <paramref name="mask"/> (null:
    /// everywhere) into the view; the view's own mask also leaves out what lies beyond that part. Scaled along a slant,
    /// the part becomes a parallelogram: the view is turned to lie along one of its sides, whose box is up to a fifth
    /// smaller than the upright one. Features do not mind the turn; the pixels warped and searched are fewer.
    /// </summary>
    public (Mat Gray, Mat Mask) Warp(Mat gray, Mat? mask, Rect? region = null)
    {
        var within = region ?? new Rect(0, 0, gray.Width, gray.Height);
        using var matrix = Place(within, 0, true, out var size);
        using var part = gray[within];
        var view = new Mat();
        Cv2.WarpAffine(part, view, matrix, size, InterpolationFlags.Linear, BorderTypes.Replicate);
        var viewMask = new Mat();
        using (var partMask = mask is null ? new Mat(within.Size, MatType.CV_8UC1, Scalar.All(255)) : mask[within])
            Cv2.WarpAffine(partMask, viewMask, matrix, size, InterpolationFlags.Nearest, BorderTypes.Constant, Scalar.All(0));
        return (view, viewMask);
    }

    /// <summary>
    /// Warps a whole picture into the view with a plain grey <paramref name="margin"/> around it, so features can be taken
    /// up to its edges, where a card in a frame has the table around it.
    /// </summary>
    public Mat WarpPicture(Mat picture, int margin)
    {
        using var matrix = Place(new Rect(0, 0, picture.Width, picture.Height), margin, false, out var size);
        var view = new Mat();
        Cv2.WarpAffine(picture, view, matrix, size, InterpolationFlags.Area, BorderTypes.Constant, Scalar.All(128));
        return view;
    }

    /// <summary>
    /// Places the warped part's corners <paramref name="margin"/> pixels into the view's first quadrant, the view
    /// <paramref name="turned"/> to the tightest box if asked; the matrix it returns warps the part from its own pixels
    /// (from the part's corner on).
    /// </summary>
    private Mat Place(Rect within, int margin, bool turned, out Size size)
    {
        double[] xs = [within.Left, within.Right, within.Left, within.Right];
        double[] ys = [within.Top, within.Top, within.Bottom, within.Bottom];
        var (cos, sin) = turned ? Tightest(xs, ys) : (1, 0);
        // The scaling, then a turn by the angle whose cosine and sine these are, backwards.
        _toView[0] = cos * _a + sin * _b;
        _toView[1] = cos * _b + sin * _d;
        _toView[3] = cos * _b - sin * _a;
        _toView[4] = cos * _d - sin * _b;
        var (minX, minY, maxX, maxY) = Box(xs, ys, _toView[0], _toView[1], _toView[3], _toView[4]);
        _toView[2] = margin - minX;
        _toView[5] = margin - minY;
        var determinant = _toView[0] * _toView[4] - _toView[1] * _toView[3];
        _toFrame[0] = _toView[4] / determinant;
        _toFrame[1] = -_toView[1] / determinant;
        _toFrame[3] = -_toView[3] / determinant;
        _toFrame[4] = _toView[0] / determinant;
        _toFrame[2] = -(_toFrame[0] * _toView[2] + _toFrame[1] * _toView[5]);
        _toFrame[5] = -(_toFrame[3] * _toView[2] + _toFrame[4] * _toView[5]);
        size = new Size((int)Math.Ceiling(maxX - minX) + 2 * margin, (int)Math.Ceiling(maxY - minY) + 2 * margin);
        var matrix = new Mat(2, 3, MatType.CV_64FC1);
        for (var i = 0; i < 6; i++)
            matrix.Set(i / 3, i % 3, _toView[i]);
        matrix.Set(0, 2, _toView[2] + _toView[0] * within.X + _toView[1] * within.Y);
        matrix.Set(1, 2, _toView[5] + _toView[3] * within.X + _toView[4] * within.Y);
        return matrix;
    }

    /// <summary>
    /// The turn (cosine, sine) that lays the scaled corners' parallelogram along the side giving the smallest box:
    /// the smallest box around a parallelogram has a side along one of its own. Upright unless clearly smaller.
    /// </summary>
    private (double Cos, double Sin) Tightest(double[] xs, double[] ys)
    {
        var best = (Cos: 1.0, Sin: 0.0);
        var bestArea = Area(Box(xs, ys, _a, _b, _b, _d)) * 0.98;
        // Corner 0 to corner 1 runs along the part's top, corner 0 to corner 2 down its left side.
        foreach (var corner in (int[])[1, 2])
        {
            var dx = _a * (xs[corner] - xs[0]) + _b * (ys[corner] - ys[0]);
            var dy = _b * (xs[corner] - xs[0]) + _d * (ys[corner] - ys[0]);
            var length = Math.Sqrt(dx * dx + dy * dy);
            if (length == 0)
                continue;
            var (cos, sin) = (dx / length, dy / length);
            var area = Area(Box(xs, ys, cos * _a + sin * _b, cos * _b + sin * _d, cos * _b - sin * _a, cos * _d - sin * _b));
            if (area < bestArea)
                (best, bestArea) = ((cos, sin), area);
        }
        return best;
    }

    private static (double MinX, double MinY, double MaxX, double MaxY) Box(double[] xs, double[] ys, double m00, double m01, double m10, double m11)
    {
        var (minX, minY, maxX, maxY) = (double.MaxValue, double.MaxValue, double.MinValue, double.MinValue);
        for (var i = 0; i < xs.Length; i++)
        {
            var x = m00 * xs[i] + m01 * ys[i];
            var y = m10 * xs[i] + m11 * ys[i];
            (minX, minY, maxX, maxY) = (Math.Min(minX, x), Math.Min(minY, y), Math.Max(maxX, x), Math.Max(maxY, y));
        }
        return (minX, minY, maxX, maxY);
    }

    private static double Area((double MinX, double MinY, double MaxX, double MaxY) box) => (box.MaxX - box.MinX) * (box.MaxY - box.MinY);

    /// <summary>A point of the last warped view, in frame (or picture) pixels.</summary>
    public Point2d ToFrame(Point2f point) =>
        new(_toFrame[0] * point.X + _toFrame[1] * point.Y + _toFrame[2], _toFrame[3] * point.X + _toFrame[4] * point.Y + _toFrame[5]);
}
