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
}
