using OpenCvSharp;
using Platform.Media.Tracking;

namespace Platform.Media.Tests.Tracking;

public sealed class SlantViewTests
{
    [Theory]
    [InlineData(0, 100, 80)]
    [InlineData(30, 600, 400)]
    [InlineData(90, 320, 240)]
    [InlineData(150, 20, 460)]
    public void A_spot_found_in_the_slanted_view_maps_back_to_where_it_is_in_the_frame(double degrees, int x, int y)
    {
        using var frame = new Mat(480, 640, MatType.CV_8UC1, Scalar.All(0));
        Cv2.Circle(frame, new Point(x, y), 3, Scalar.All(255), -1);
        var slant = new SlantView(degrees, 1.6);

        var (view, mask) = slant.Warp(frame, null);
        using (view)
        using (mask)
        {
            Cv2.MinMaxLoc(view, out _, out _, out _, out var brightest);
            var back = slant.ToFrame(new Point2f(brightest.X, brightest.Y));
            Assert.True(Math.Abs(back.X - x) < 3 && Math.Abs(back.Y - y) < 3, $"mapped back to {back}");
            // The whole frame is in the view, and nothing beyond it is searched.
            Assert.Equal(255, mask.At<byte>(brightest.Y, brightest.X));
            Assert.InRange(Cv2.CountNonZero(mask), 640 * 480 * 0.97, 640 * 480 * 1.03);
        }
    }

    [Theory]
    [InlineData(0, 400, 60)]
    [InlineData(30, 500, 100)]
    [InlineData(120, 250, 150)]
    public void Only_the_part_given_is_warped_and_its_spots_map_back_to_the_frame(double degrees, int x, int y)
    {
        var part = new Rect(200, 0, 440, 180);
        using var frame = new Mat(480, 640, MatType.CV_8UC1, Scalar.All(0));
        Cv2.Circle(frame, new Point(x, y), 3, Scalar.All(255), -1);
        // Brighter, but outside the part: it must not be in the view.
        Cv2.Circle(frame, new Point(100, 300), 5, Scalar.All(255), -1);
        var slant = new SlantView(degrees, 1.6);

        var (view, mask) = slant.Warp(frame, null, part);
        using (view)
        using (mask)
        {
            Cv2.MinMaxLoc(view, out _, out _, out _, out var brightest);
            var back = slant.ToFrame(new Point2f(brightest.X, brightest.Y));
            Assert.True(Math.Abs(back.X - x) < 3 && Math.Abs(back.Y - y) < 3, $"mapped back to {back}");
            Assert.InRange(Cv2.CountNonZero(mask), part.Width * part.Height * 0.97, part.Width * part.Height * 1.03);
        }
    }

    [Fact]
    public void The_frame_is_stretched_along_the_slant_and_squeezed_across_it()
    {
        using var frame = new Mat(480, 640, MatType.CV_8UC1, Scalar.All(0));
        var (view, mask) = new SlantView(0, 1.6).Warp(frame, null);
        var stretch = Math.Sqrt(1.6);
        using (view)
        using (mask)
        {
            Assert.InRange(view.Width, 640 * stretch - 2, 640 * stretch + 2);
            Assert.InRange(view.Height, 480 / stretch - 2, 480 / stretch + 2);
        }
    }
}
