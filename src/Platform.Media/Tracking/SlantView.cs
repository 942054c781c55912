using OpenCvSharp;

namespace Platform.Media.Tracking;

/// <summary>
/// The frame stretched along one direction and squeezed across it (its area kept), so a card seen at a steep slant,
/// foreshortened along that direction, looks about as it does face on: its features then match the reference's,
/// which they do not at 45–60°. Points found in the view are mapped back into the frame, so what detection confirms
/// is a homography of the frame itself. Holds the placement of the last warp: one view per thread.
/// </summary>
internal sealed class SlantView
{
    private readonly double[] _toView;
    private readonly double[] _toFrame;

    /// <param name="degrees">Direction (in the frame, from x towards y) along which cards are foreshortened.</param>
    /// <param name="foreshortening">How much shorter the card is along that direction than it would be face on.</param>
    public SlantView(double degrees, double foreshortening)
    {
        var angle = degrees * Math.PI / 180;
        var (ux, uy) = (Math.Cos(angle), Math.Sin(angle));
        var stretch = Math.Sqrt(foreshortening);
        var squeeze = 1 / stretch;
        // stretch · u uᵀ + squeeze · v vᵀ, v perpendicular to u.
        var a = stretch * ux * ux + squeeze * uy * uy;
        var b = (stretch - squeeze) * ux * uy;
        var d = stretch * uy * uy + squeeze * ux * ux;
        _toView = [a, b, 0, b, d, 0];
        var determinant = a * d - b * b;
        _toFrame = [d / determinant, -b / determinant, 0, -b / determinant, a / determinant, 0];
    }

    /// <summary>
    /// Warps the part <paramref name="region"/> (null: all) of <paramref name="gray"/> and <paramref name="mask"/> (null:
    /// everywhere) into the view; the view's own mask also leaves out what lies beyond that part.
    /// </summary>
    public (Mat Gray, Mat Mask) Warp(Mat gray, Mat? mask, Rect? region = null)
    {
        var within = region ?? new Rect(0, 0, gray.Width, gray.Height);
        // Place the warped part's corners in the view's first quadrant.
        double[] xs = [within.Left, within.Right, within.Left, within.Right];
        double[] ys = [within.Top, within.Top, within.Bottom, within.Bottom];
        var minX = double.MaxValue;
        var minY = double.MaxValue;
        var maxX = double.MinValue;
        var maxY = double.MinValue;
        for (var i = 0; i < 4; i++)
        {
            var x = _toView[0] * xs[i] + _toView[1] * ys[i];
            var y = _toView[3] * xs[i] + _toView[4] * ys[i];
            (minX, minY, maxX, maxY) = (Math.Min(minX, x), Math.Min(minY, y), Math.Max(maxX, x), Math.Max(maxY, y));
        }
        _toView[2] = -minX;
        _toView[5] = -minY;
        _toFrame[2] = -(_toFrame[0] * _toView[2] + _toFrame[1] * _toView[5]);
        _toFrame[5] = -(_toFrame[3] * _toView[2] + _toFrame[4] * _toView[5]);
        var size = new Size((int)Math.Ceiling(maxX - minX), (int)Math.Ceiling(maxY - minY));

        // The part is warped from its own pixels: the matrix takes them from the part's corner on.
        using var matrix = new Mat(2, 3, MatType.CV_64FC1);
        for (var i = 0; i < 6; i++)
            matrix.Set(i / 3, i % 3, _toView[i]);
        matrix.Set(0, 2, _toView[2] + _toView[0] * within.X + _toView[1] * within.Y);
        matrix.Set(1, 2, _toView[5] + _toView[3] * within.X + _toView[4] * within.Y);
        using var part = gray[within];
        var view = new Mat();
        Cv2.WarpAffine(part, view, matrix, size, InterpolationFlags.Linear, BorderTypes.Replicate);
        var viewMask = new Mat();
        using (var partMask = mask is null ? new Mat(within.Size, MatType.CV_8UC1, Scalar.All(255)) : mask[within])
            Cv2.WarpAffine(partMask, viewMask, matrix, size, InterpolationFlags.Nearest, BorderTypes.Constant, Scalar.All(0));
        return (view, viewMask);
    }

    /// <summary>A point of the last warped view, in frame pixels.</summary>
    public Point2d ToFrame(Point2f point) =>
        new(_toFrame[0] * point.X + _toFrame[1] * point.Y + _toFrame[2], _toFrame[3] * point.X + _toFrame[4] * point.Y + _toFrame[5]);
}
