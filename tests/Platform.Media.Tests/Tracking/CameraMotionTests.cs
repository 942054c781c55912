/*
 * Checks the measured shift between the last two frames by cutting overlapping 640 × 480 windows
 * out of one random texture, so the true motion is known exactly. Frames go in through Add; Step
 * then gives the movement since the frame before, or the default value when there is none.
 */
using OpenCvSharp;
using Platform.Media.Tracking;

namespace Platform.Media.Tests.Tracking;

public sealed class CameraMotionTests
{
    [Theory]
    [InlineData(24, -12)]
    [InlineData(-36, 16)]
    [InlineData(0, 0)]
    public void The_whole_picture_moving_between_two_frames_is_measured(int dx, int dy)
    {
        using var scene = Scene(800, 640);
        using var first = new Mat(scene, new Rect(80, 80, 640, 480));
        // Moving the window by -dx moves its content by +dx: with dx = 24 the window starts at 56
        // instead of 80, so a spot at x = 20 in the first frame lies at 44 in this one.
        using var second = new Mat(scene, new Rect(80 - dx, 80 - dy, 640, 480));
        using var motion = new CameraMotion();

        motion.Add(first);
        Assert.Equal(default, motion.Step());
        motion.Add(second);
        var step = motion.Step();

        Assert.True(Math.Abs(step.X - dx) <= 2 && Math.Abs(step.Y - dy) <= 2, $"measured {step}");
    }

    [Fact]
    public void After_it_is_cleared_a_frame_has_nothing_to_be_compared_with()
    {
        using var scene = Scene(800, 640);
        using var motion = new CameraMotion();
        using var first = new Mat(scene, new Rect(80, 80, 640, 480));
        using var second = new Mat(scene, new Rect(40, 80, 640, 480));
        motion.Add(first);
        motion.Clear();
        motion.Add(second);

        Assert.Equal(default, motion.Step());
    }

    [Fact]
    public void A_step_measured_on_the_frame_before_leaves_the_next_one_as_it_would_be_alone()
    {
        using var scene = Scene(800, 640);
        using var first = new Mat(scene, new Rect(80, 80, 640, 480));
        using var second = new Mat(scene, new Rect(60, 90, 640, 480));
        using var third = new Mat(scene, new Rect(35, 95, 640, 480));
        using var measuredEach = new CameraMotion();
        using var measuredOnce = new CameraMotion();
        measuredEach.Add(first);
        measuredEach.Add(second);
        measuredEach.Step();
        measuredEach.Add(third);
        // This one never gets the first frame, so equal results show that the earlier Step call
        // does not influence the next.
        measuredOnce.Add(second);
        measuredOnce.Add(third);

        Assert.Equal(measuredOnce.Step(), measuredEach.Step());
    }

    private static Mat Scene(int width, int height)
    {
        var scene = new Mat(height, width, MatType.CV_8UC1);
        // The fixed seed gives the same texture in each run; stretching to 0–255 after the blur
        // restores the contrast that the blur takes away.
        Cv2.SetTheRNG(7);
        Cv2.Randu(scene, Scalar.All(0), Scalar.All(255));
        Cv2.GaussianBlur(scene, scene, new Size(0, 0), 3);
        Cv2.Normalize(scene, scene, 0, 255, NormTypes.MinMax);
        return scene;
    }
}
