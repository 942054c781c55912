using OpenCvSharp;

namespace Platform.Media.Tracking;

/// <summary>A 3 × 3 plane-to-plane mapping, row-major, mapping column vectors (x, y, 1).</summary>
internal readonly struct Homography
{
    private readonly double[] _m;

    public Homography(double[] m)
    {
        if (m.Length != 9)
            throw new ArgumentException("a homography has 9 elements");
        _m = m;
    }

    public static Homography Identity => new([1, 0, 0, 0, 1, 0, 0, 0, 1]);

    public static Homography Scale(double sx, double sy) => new([sx, 0, 0, 0, sy, 0, 0, 0, 1]);

    public static Homography Translation(double dx, double dy) => new([1, 0, dx, 0, 1, dy, 0, 0, 1]);

    public static Homography FromMat(Mat mat)
    {
        var m = new double[9];
        for (var r = 0; r < 3; r++)
        {
            for (var c = 0; c < 3; c++)
                m[r * 3 + c] = mat.At<double>(r, c);
        }
        return new Homography(m);
    }

    /// <summary>The mapping that takes the corners of a <paramref name="width"/> × <paramref name="height"/> picture onto <paramref name="corners"/>.</summary>
    public static Homography FromCorners(double width, double height, Point2d[] corners)
    {
        Point2f[] source = [new(0, 0), new((float)width, 0), new((float)width, (float)height), new(0, (float)height)];
        using var mat = Cv2.GetPerspectiveTransform(source, corners.Select(c => new Point2f((float)c.X, (float)c.Y)));
        return FromMat(mat);
    }

    public Mat ToMat()
    {
        var mat = new Mat(3, 3, MatType.CV_64FC1);
        for (var r = 0; r < 3; r++)
        {
            for (var c = 0; c < 3; c++)
                mat.Set(r, c, _m[r * 3 + c]);
        }
        return mat;
    }

    public double this[int row, int column] => _m[row * 3 + column];

    /// <summary>This mapping after <paramref name="first"/>: x ↦ this(first(x)).</summary>
    public Homography After(Homography first)
    {
        var m = new double[9];
        for (var r = 0; r < 3; r++)
        {
            for (var c = 0; c < 3; c++)
                m[r * 3 + c] = _m[r * 3] * first._m[c] + _m[r * 3 + 1] * first._m[3 + c] + _m[r * 3 + 2] * first._m[6 + c];
        }
        return new Homography(m);
    }

    /// <summary>The mapping back (from the adjugate; a homography is defined up to scale).</summary>
    public Homography Inverse()
    {
        var m = _m;
        return new Homography([
            m[4] * m[8] - m[5] * m[7], m[2] * m[7] - m[1] * m[8], m[1] * m[5] - m[2] * m[4],
            m[5] * m[6] - m[3] * m[8], m[0] * m[8] - m[2] * m[6], m[2] * m[3] - m[0] * m[5],
            m[3] * m[7] - m[4] * m[6], m[1] * m[6] - m[0] * m[7], m[0] * m[4] - m[1] * m[3]]);
    }

    public Point2d Apply(double x, double y)
    {
        var w = _m[6] * x + _m[7] * y + _m[8];
        return new Point2d((_m[0] * x + _m[1] * y + _m[2]) / w, (_m[3] * x + _m[4] * y + _m[5]) / w);
    }

    /// <summary>Whether (x, y) lands in front of the camera (positive projective weight).</summary>
    public bool KeepsInFront(double x, double y) => _m[6] * x + _m[7] * y + _m[8] > 0;

    /// <summary>The four corners of a <paramref name="width"/> × <paramref name="height"/> picture: top-left, top-right, bottom-right, bottom-left.</summary>
    public Point2d[] Corners(double width, double height) =>
        [Apply(0, 0), Apply(width, 0), Apply(width, height), Apply(0, height)];
}
