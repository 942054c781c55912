using OpenCvSharp;
using Platform.Media.Tracking;

namespace Platform.Media.Tests.Tracking;

public sealed class RecentMotionTests
{
    private const double FrameSeconds = 1 / 30.0;

    [Theory]
    // Frames 10-14 tracked, the picture moving 4 px a frame to the right and 2 down; a result of frame N lands on frame 14.
    [InlineData(new long[] { 10, 11, 12, 13, 14 }, new[] { 4.0, 4, 4, 4, 4 }, 14, 0.0)]
    [InlineData(new long[] { 10, 11, 12, 13, 14 }, new[] { 4.0, 4, 4, 4, 4 }, 11, 12.0)]
    // Frames the tracker skipped are in the step of the frame after them.
    [InlineData(new long[] { 10, 13, 14 }, new[] { 4.0, 12, 4 }, 10, 16.0)]
    // A step not measured between the two frames (NaN) leaves the shift unknown; one before them does not matter.
    [InlineData(new long[] { 10, 11, 12, 13, 14 }, new[] { 4.0, 4, double.NaN, 4, 4 }, 11, double.NaN)]
    [InlineData(new long[] { 10, 11, 12, 13, 14 }, new[] { double.NaN, 4, 4, 4, 4 }, 10, 16.0)]
    // Moved too far for the picture's shift to stand for the card's: three frames of 15 px right and 7.5 down.
    [InlineData(new long[] { 10, 11, 12, 13 }, new[] { 0.0, 15, 15, 15 }, 10, double.NaN)]
    // Too long ago: seven frames at 30 a second, though the picture hardly moved.
    [InlineData(new long[] { 10, 11, 12, 13, 14, 15, 16, 17 }, new[] { 0.0, 1, 1, 1, 1, 1, 1, 1 }, 10, double.NaN)]
    [InlineData(new long[] { 10, 11, 12, 13, 14, 15, 16, 17 }, new[] { 0.0, 1, 1, 1, 1, 1, 1, 1 }, 12, 5.0)]
    // A frame never tracked, or one from before the frame numbers started over.
    [InlineData(new long[] { 10, 12, 13 }, new[] { 0.0, 2, 2 }, 11, double.NaN)]
    [InlineData(new long[] { 10, 11, 2, 3 }, new[] { 0.0, 2, 2, 2 }, 11, double.NaN)]
    public void A_result_is_carried_by_the_pictures_shift_since_its_frame_only_while_that_is_measured_small_and_recent(long[] frames, double[] stepsRight,
        long resultFrame, double carriedRight)
    {
        var motion = new RecentMotion();
        foreach (var (frame, right) in frames.Zip(stepsRight))
            motion.Add(frame, frame * FrameSeconds, double.IsNaN(right) ? null : new Point2d(right, right / 2));

        var carried = motion.Carry(resultFrame);

        if (double.IsNaN(carriedRight))
            Assert.Null(carried);
        else
        {
            Assert.NotNull(carried);
            Assert.Equal(carriedRight, carried.Value.X, 6);
            Assert.Equal(carriedRight / 2, carried.Value.Y, 6);
        }
    }

    [Fact]
    public void After_it_is_cleared_no_earlier_frame_can_be_carried()
    {
        var motion = new RecentMotion();
        motion.Add(1, 0, default);
        motion.Add(2, FrameSeconds, new Point2d(1, 0));
        motion.Clear();
        motion.Add(3, 2 * FrameSeconds, new Point2d(1, 0));

        Assert.Null(motion.Carry(2));
        Assert.Equal(default(Point2d), motion.Carry(3));
    }
}
