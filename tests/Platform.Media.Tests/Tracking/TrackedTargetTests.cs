/*
 * Checks how a TrackedTarget carries a card on through frames it is not seen in. Each test builds
 * one from a first outline and feeds it sightings through Seen; a gap is then played by Missed
 * followed by Coast, after which Shown and Pose tell what is reported. Card draws the outlines in
 * pixels and PoseOf solves their poses, so results can be projected back and compared in pixels.
 */
using OpenCvSharp;
using Platform.Media.Tracking;
using Platform.Tracking;

namespace Platform.Media.Tests.Tracking;

public sealed class TrackedTargetTests
{
    /// <summary>
    /// Shared by solving, coasting and projecting: with different intrinsics the projected corners
    /// would not land on the outlines they came from.
    /// </summary>
    private static readonly CameraIntrinsics Camera = CameraIntrinsics.FromFieldOfView(640, 480, 60);

    [Theory]
    // Sliding right 12 px a frame: carried on along its way while missing.
    [InlineData(12.0, 1.0, true)]
    // Narrowing to 40 % in one frame (a fit pulled away by glare): carried on, the outline would turn inside out.
    [InlineData(0.0, 0.4, false)]
    public void A_missing_moving_card_is_reported_where_its_motion_carries_it_only_while_that_outline_is_a_card(
        double stepRight, double narrow, bool reported)
    {
        using var loader = new TargetLoader();
        var set = loader.Build(SampleTargets.All);
        var target = set.Targets[0];
        var first = Card(target, 320, 240, 100);
        // With narrow at 0.4 the half width goes from w to 0.4w; another such step of -0.6w would
        // make it -0.2w, the left and right sides swapped.
        var second = Card(target, 320 + stepRight, 240, 100, narrow);
        using var tracked = new TrackedTarget(0, set.Keys[0], target, first, 1, new FalloffMap());
        tracked.Seen(first, PoseOf(target, first), 0, TrackerCore.ConfirmFrames);
        tracked.Seen(second, PoseOf(target, second), 1 / 30.0, TrackerCore.ConfirmFrames);

        // Exactly one frame after the second sighting, so the motion between the two is repeated
        // once: centres 320, 332, then 344.
        tracked.Missed(2 / 30.0, TrackerCore.LostAfterSeconds);
        tracked.Coast(2 / 30.0, Camera);

        Assert.Equal(reported, tracked.Shown);
        if (reported)
        {
            var corners = PoseSolver.ProjectCorners(tracked.Pose!.Value, target.WidthMetres, target.HeightMetres, Camera);
            var expected = second.Corners(target.ReferenceWidth, target.ReferenceHeight);
            // Looks for a projected corner near each expected one instead of pairing them by
            // index, so the order of the corners plays no part.
            foreach (var corner in expected)
                Assert.Contains(corners, c => Math.Abs(c.X - corner.X - stepRight) < 1 && Math.Abs(c.Y - corner.Y) < 1);
        }
    }

    [Theory]
    // Seen whole: its own measured speed (6 px a frame) carries it, whatever the picture does.
    [InlineData(true, 6.0)]
    // Cut by the border, its corners extrapolated: it moves with the picture (12 px a frame), not held where it was.
    [InlineData(false, 12.0)]
    public void A_card_whose_speed_its_last_sighting_could_not_measure_is_carried_with_the_picture(bool whole, double expectedStep)
    {
        using var loader = new TargetLoader();
        var set = loader.Build(SampleTargets.All);
        var target = set.Targets[0];
        using var tracked = new TrackedTarget(0, set.Keys[0], target, Card(target, 80, 240, 100), 1, new FalloffMap());
        for (var frame = 0; frame < 3; frame++)
        {
            var seen = Card(target, 80 - 6 * frame, 240, 100);
            // Only the third sighting can be marked as not whole; the first two always count as
            // whole, so the card has a measured speed by then.
            tracked.Seen(seen, PoseOf(target, seen), frame / 30.0, TrackerCore.ConfirmFrames, whole || frame < 2);
            // Told after each sighting: the picture moves 12 px left a frame while the card's
            // outline moves 6, which lets the result show which of the two carried it.
            tracked.MovesWith(new Point2d(-12, 0));
        }

        tracked.Missed(3 / 30.0, TrackerCore.LostAfterSeconds);
        tracked.Coast(3 / 30.0, Camera);

        Assert.True(tracked.Moving);
        Assert.True(tracked.Shown);
        var corners = PoseSolver.ProjectCorners(tracked.Pose!.Value, target.WidthMetres, target.HeightMetres, Camera);
        // The last sighting was centred on 68, so the card must be shown around 62 by its own
        // speed or 56 by the picture's.
        foreach (var corner in Card(target, 80 - 12, 240, 100).Corners(target.ReferenceWidth, target.ReferenceHeight))
            Assert.Contains(corners, c => Math.Abs(c.X - corner.X + expectedStep) < 1 && Math.Abs(c.Y - corner.Y) < 1);
    }

    [Fact]
    public void A_frame_the_tracker_skipped_stretches_neither_the_smear_nor_the_step_but_keeps_the_speed()
    {
        using var loader = new TargetLoader();
        var set = loader.Build(SampleTargets.All);
        var target = set.Targets[0];
        using var tracked = new TrackedTarget(0, set.Keys[0], target, Card(target, 200, 240, 100), 1, new FalloffMap());
        // Sliding right 6 px a frame at 30 frames a second, seen on frames 0, 1 and 3.
        foreach (var frame in new[] { 0, 1, 3 })
        {
            var seen = Card(target, 200 + 6 * frame, 240, 100);
            tracked.Seen(seen, PoseOf(target, seen), frame / 30.0, TrackerCore.ConfirmFrames);
        }

        // The last two sightings lie 12 px apart, at 206 and 218, but two frame times apart as
        // well: the step stays 6 px a frame, and the smear half of that.
        Assert.Equal(6, tracked.Step, 1e-6);
        Assert.Equal(3, tracked.Smear().X, 1e-6);
        // 12 px in 2/30 s is 180 px a second, so one frame after 218 the centre is due at 224.
        var predicted = tracked.Predict(4 / 30.0).Corners(target.ReferenceWidth, target.ReferenceHeight);
        var expected = Card(target, 200 + 6 * 4, 240, 100).Corners(target.ReferenceWidth, target.ReferenceHeight);
        for (var i = 0; i < 4; i++)
            Assert.Equal(expected[i].X, predicted[i].X, 1e-6);
    }

    /// <summary>The card upright, centred on (x, y), <paramref name="halfHeight"/> pixels from its centre to its top.</summary>
    private static Homography Card(LoadedTarget target, double x, double y, double halfHeight, double narrow = 1)
    {
        // Keeps the reference picture's proportions: one of 200 by 300 with a half height of 100
        // gets a half width of about 66.7. Narrow then scales the width alone.
        var halfWidth = halfHeight * narrow * target.ReferenceWidth / target.ReferenceHeight;
        // Clockwise from the top left, the order in which FromCorners is to pair them with the
        // reference picture's corners.
        return Homography.FromCorners(target.ReferenceWidth, target.ReferenceHeight,
            [new Point2d(x - halfWidth, y - halfHeight), new Point2d(x + halfWidth, y - halfHeight),
             new Point2d(x + halfWidth, y + halfHeight), new Point2d(x - halfWidth, y + halfHeight)]);
    }

    /// <summary>
    /// Solve may give no pose; Value then throws, so an outline that cannot be solved fails the
    /// test here.
    /// </summary>
    private static TargetPose PoseOf(LoadedTarget target, Homography homography) =>
        PoseSolver.Solve(homography.Corners(target.ReferenceWidth, target.ReferenceHeight), target.WidthMetres, target.HeightMetres, Camera)!.Value;
}
