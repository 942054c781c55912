using OpenCvSharp;
using Platform.Media.Tracking;

namespace Platform.Media.Tests.Tracking;

public sealed class CellMeansTests
{
    [Theory]
    // a card turned in its window, whose size the cells do not divide; one the cells divide exactly; one cut by the
    // window's edge; a window small enough for the fewest cells
    [InlineData(151, 117, 0, false)]
    [InlineData(160, 120, 2, false)]
    [InlineData(93, 141, 4, true)]
    [InlineData(19, 17, 6, false)]
    public void The_means_are_the_librarys_area_shrink_of_the_masked_pictures(int width, int height, int card, bool cut)
    {
        using var reference = Card(card, width, height, 0);
        // The frame's window a view into a larger picture, as it is in the aligner, and darker towards one corner.
        using var frame = Card(card + 1, width + 30, height + 20, 0.4);
        using var window = new Mat(frame, new Rect(13, 7, width, height));
        using var mask = new Mat(height, width, MatType.CV_8UC1, Scalar.All(0));
        Point[] outline = cut
            ? [new(-10, 5), new(width - 3, 0), new(width + 8, height - 1), new(4, height + 6)]
            : [new(width / 8, height / 10), new(width - 4, 2), new(width - width / 12, height - 5), new(1, height - height / 7)];
        Cv2.FillConvexPoly(mask, outline, Scalar.All(255));
        var cells = new Size(Math.Max(2, width / 8), Math.Max(2, height / 8));

        var means = new CellMeans();
        means.Measure(window, reference, mask, cells);

        Assert.Equal(Library(window, mask, cells), means.MeansA);
        Assert.Equal(Library(reference, mask, cells), means.MeansB);
    }

    private static byte[] Library(Mat picture, Mat mask, Size cells)
    {
        using var masked = new Mat();
        Cv2.BitwiseAnd(picture, mask, masked);
        using var shrunk = new Mat();
        Cv2.Resize(masked, shrunk, cells, 0, 0, InterpolationFlags.Area);
        shrunk.GetArray(out byte[] values);
        return values;
    }

    /// <summary>A sample card's picture in grey at <paramref name="width"/> × <paramref name="height"/>, darkened by up to <paramref name="falloff"/> towards its far corner.</summary>
    private static Mat Card(int index, int width, int height, double falloff)
    {
        using var picture = SampleTargets.Picture(index);
        using var gray = picture.Channels() == 1 ? picture.Clone() : picture.CvtColor(picture.Channels() == 4 ? ColorConversionCodes.BGRA2GRAY : ColorConversionCodes.BGR2GRAY);
        var sized = new Mat();
        Cv2.Resize(gray, sized, new Size(width, height), 0, 0, InterpolationFlags.Area);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
                sized.Set(y, x, (byte)(sized.At<byte>(y, x) * (1 - falloff * (x + y) / (width + height))));
        }
        return sized;
    }
}
