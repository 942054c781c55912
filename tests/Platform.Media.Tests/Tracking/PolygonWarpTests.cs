using OpenCvSharp;
using Platform.Media.Tracking;

namespace Platform.Media.Tests.Tracking;

public sealed class PolygonWarpTests
{
    [Theory]
    // a card turned in its window and cut by the window's edge, one turned less and seen slanted (both warped by
    // bands), and one filling its window; near the card the window also shows what lies beyond the picture's edge.
    // The library reads between pixels to 1/32 of a pixel, the warp exactly: on a photo's soft detail that differs
    // by a grey level at most.
    [InlineData(35.0, 0.0, 22, -30.0, true)]
    [InlineData(20.0, 0.0015, 10, 40.0, true)]
    [InlineData(0.0, 0.0, 24, 40.0, false)]
    public void Near_the_polygon_the_warp_is_the_library_s_whole_warp(double turn, double slant, int reach, double shift, bool banded)
    {
        using var source = Photo(160, 110);
        var angle = turn * Math.PI / 180;
        var toWindow = Homography.Translation(shift, 30)
            .After(new Homography([Math.Cos(angle), -Math.Sin(angle), 0, Math.Sin(angle), Math.Cos(angle), 0, slant, 0, 1]));
        var polygon = toWindow.Corners(source.Width, source.Height);
        var size = new Size(
            (int)Math.Ceiling(polygon.Max(p => p.X)) + 12, (int)Math.Ceiling(polygon.Max(p => p.Y)) + 12);

        using var whole = new Mat();
        using var matrix = toWindow.ToMat();
        Cv2.WarpPerspective(source, whole, matrix, size, InterpolationFlags.Linear, BorderTypes.Replicate);
        using var window = new Mat(size, MatType.CV_8UC1, Scalar.All(7));
        PolygonWarp.Warp(source, window, toWindow, size, polygon, reach);

        using var near = new Mat(size, MatType.CV_8UC1, Scalar.All(0));
        Cv2.FillConvexPoly(near, polygon.Select(p => new Point((int)Math.Round(p.X), (int)Math.Round(p.Y))).ToArray(), Scalar.All(255));
        using var square = Cv2.GetStructuringElement(MorphShapes.Rect, new Size(2 * reach + 1, 2 * reach + 1));
        Cv2.Dilate(near, near, square);
        using var difference = new Mat();
        Cv2.Absdiff(whole, window, difference);
        Cv2.BitwiseAnd(difference, near, difference);
        Cv2.MinMaxLoc(difference, out _, out double largest);
        Assert.InRange(largest, 0, 1);
        var spanned = PolygonWarp.Spans(size, polygon, reach).Sum(s => s.Width * s.Height);
        Assert.Equal(banded, spanned < 0.8 * size.Width * size.Height);
    }

    /// <summary>Noise softened to about a photo's finest detail.</summary>
    private static Mat Photo(int width, int height)
    {
        var random = new Random(3);
        var pixels = new byte[width * height];
        random.NextBytes(pixels);
        using var noise = new Mat(height, width, MatType.CV_8UC1);
        noise.SetArray(pixels);
        var mat = new Mat();
        Cv2.GaussianBlur(noise, mat, new Size(0, 0), 1.2);
        return mat;
    }
}
