using System.Numerics;
using Platform.Media.Tracking;
using Platform.Tracking;

namespace Platform.Media.Tests.Tracking;

public sealed class SteepRegionTests
{
    private static readonly CameraIntrinsics Camera = CameraIntrinsics.FromFieldOfView(640, 480, 60);

    /// <summary>A card in the middle of the view whose face is turned <paramref name="tiltDegrees"/> away from the camera (its top away).</summary>
    private static TargetPose CardTurned(double tiltDegrees) =>
        new(new Vector3(0, 0, 0.4f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, (float)((tiltDegrees - 90) * Math.PI / 180)));

    [Fact]
    public void Without_a_tracked_card_there_is_nothing_to_judge_the_table_by()
    {
        Assert.Null(SteepRegion.Of([], Camera));
    }

    [Fact]
    public void A_table_seen_from_above_has_no_steep_part()
    {
        var region = SteepRegion.Of([CardTurned(0)], Camera);

        Assert.NotNull(region);
        Assert.Equal(0, region.Value.Width * region.Value.Height);
    }

    [Fact]
    public void A_table_seen_from_low_down_is_steep_everywhere()
    {
        Assert.Equal(new OpenCvSharp.Rect(0, 0, 640, 480), SteepRegion.Of([CardTurned(60)], Camera));
    }

    [Fact]
    public void A_table_seen_at_a_moderate_slant_is_steep_only_on_its_far_side()
    {
        var region = SteepRegion.Of([CardTurned(30)], Camera)!.Value;

        // The card's top points up the frame and away, so the table's far side is the top of the frame; the corners of
        // the frame's lower half look at the table more steeply than its middle does.
        Assert.Equal(0, region.Top);
        Assert.Equal(640, region.Width);
        Assert.InRange(region.Bottom, 200, 400);
    }

    [Fact]
    public void Each_tracked_card_has_its_own_plane()
    {
        var region = SteepRegion.Of([CardTurned(0), CardTurned(60)], Camera);

        Assert.Equal(new OpenCvSharp.Rect(0, 0, 640, 480), region);
    }

    /// <summary>The tracked card at the middle of the view turned <paramref name="tiltDegrees"/> away, then rolled about the view's axis.</summary>
    private static TargetPose Rolled(double tiltDegrees, double rollDegrees)
    {
        var pose = CardTurned(tiltDegrees);
        return new TargetPose(pose.Position, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (float)(rollDegrees * Math.PI / 180)) * pose.Rotation);
    }

    /// <summary>
    /// A glimpsed card's matches: spread over a card about 80 × 120 pixels around (<paramref name="x"/>, <paramref name="y"/>),
    /// and <paramref name="strays"/> chance ones in the frame's top left corner.
    /// </summary>
    private static List<OpenCvSharp.Point2d> Glimpse(double x, double y, int strays) =>
        [.. from dx in new[] { -30.0, 0, 30 } from dy in new[] { -45.0, 0, 45 } select new OpenCvSharp.Point2d(x + dx, y + dy),
            .. Enumerable.Range(0, strays).Select(i => new OpenCvSharp.Point2d(20 + 10 * i, 30))];

    // A table seen almost from above, rolled (10°, 30°), is steep only in the frame's top left corner (up to about 190 × 210).
    // A card straddling that corner's edge goes by where most of it lies.
    [Theory]
    [InlineData(10.0, 30.0, 320, 240, 0, false)]
    [InlineData(10.0, 30.0, 320, 240, 2, false)]
    [InlineData(10.0, 30.0, 215, 200, 0, false)]
    [InlineData(10.0, 30.0, 90, 100, 0, true)]
    [InlineData(10.0, 30.0, 170, 180, 0, true)]
    [InlineData(0.0, 0.0, 90, 100, 0, false)]
    [InlineData(60.0, 0.0, 320, 240, 0, true)]
    [InlineData(null, 0.0, 90, 100, 0, false)]
    public void A_glimpsed_card_lies_steep_only_where_its_matches_lie_in_the_steep_part(double? tilt, double roll, double x, double y, int strays, bool steep)
    {
        var region = SteepRegion.Of(tilt is { } degrees ? [Rolled(degrees, roll)] : [], Camera);

        Assert.Equal(steep, SteepRegion.Holds(region, Glimpse(x, y, strays)));
    }

    /// <summary>A card at the middle of the view turned <paramref name="tiltDegrees"/> away, then rolled about the view's axis.</summary>
    private static (Homography, LoadedTarget) Seen(LoadedTarget target, double tiltDegrees, double rollDegrees)
    {
        var corners = PoseSolver.ProjectCorners(Rolled(tiltDegrees, rollDegrees), target.WidthMetres, target.HeightMetres, Camera);
        return (Homography.FromCorners(target.ReferenceWidth, target.ReferenceHeight, corners), target);
    }

    // The pose's y axis points up, the frame's rows down: a roll of 30° turns the foreshortening from 90° to 60°.
    [Theory]
    [InlineData(60, 0, 90)]
    [InlineData(50, 90, 0)]
    [InlineData(55, 30, 60)]
    public void A_slanted_look_follows_the_tracked_plane(double tilt, double roll, double expected)
    {
        using var loader = new TargetLoader();
        var target = loader.Build([SampleTargets.All[0]]).Targets[0];

        var slant = SteepRegion.Slant([Seen(target, tilt, roll)], new OpenCvSharp.Rect(0, 0, 640, 480));

        Assert.NotNull(slant);
        var off = Math.Abs(((slant.Value - expected) % 180 + 270) % 180 - 90);
        Assert.True(off < 5, $"foreshortened along {slant:F1}°, not {expected}°");
    }

    [Fact]
    public void The_steepest_tracked_plane_decides_the_slant()
    {
        using var loader = new TargetLoader();
        var target = loader.Build([SampleTargets.All[0]]).Targets[0];

        var slant = SteepRegion.Slant([Seen(target, 20, 90), Seen(target, 60, 0)], new OpenCvSharp.Rect(0, 0, 640, 480));

        Assert.InRange(Math.Abs(slant!.Value), 85, 95);
    }
}
