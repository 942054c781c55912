/*
 * Checks the byte form of a card's features and the ratings a picture gets. Each test starts from
 * TargetPreparation.Prepare, whose Features bytes TargetFeatures.FromBytes turns into points and
 * descriptors, or into null when they cannot be read. The limits on counts and ratings hold for
 * the sample pictures chosen here, so changing a picture may mean measuring again.
 */
using Platform.Media.Tracking;

namespace Platform.Media.Tests.Tracking;

public sealed class TargetFeaturesTests
{
    [Fact]
    public void Features_read_back_as_written()
    {
        using var picture = SampleTargets.Picture(3);
        var prepared = TargetPreparation.Prepare(picture)!;
        var features = TargetFeatures.FromBytes(prepared.Features)!;

        var again = TargetFeatures.FromBytes(features.ToBytes())!;

        Assert.True(features.Count > 400, $"only {features.Count} features");
        // Compared element by element: points and descriptors must keep their order, since a point
        // belongs to a descriptor by position alone.
        Assert.Equal(features.Points, again.Points);
        Assert.Equal(features.Descriptors, again.Descriptors);
        Assert.Equal((features.ReferenceWidth, features.ReferenceHeight), (again.ReferenceWidth, again.ReferenceHeight));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(100)]
    public void Cut_or_foreign_bytes_are_no_features(int keep)
    {
        using var picture = SampleTargets.Picture(1);
        var bytes = TargetPreparation.Prepare(picture)!.Features;

        Assert.Null(TargetFeatures.FromBytes(bytes.AsSpan(0, keep)));
        // Zeroed buffers of 20, 30 and 120 bytes, so a longer input is refused for its content
        // too.
        Assert.Null(TargetFeatures.FromBytes(new byte[keep + 20]));
    }

    [Fact]
    public void A_plain_picture_rates_worse_than_a_busy_one()
    {
        using var busy = SampleTargets.Picture(2);
        // One flat colour with a single disc: only the disc's rim has any contrast to find
        // features on.
        using var plain = new OpenCvSharp.Mat(480, 320, OpenCvSharp.MatType.CV_8UC3, new OpenCvSharp.Scalar(90, 140, 200));
        OpenCvSharp.Cv2.Circle(plain, new OpenCvSharp.Point(160, 240), 60, OpenCvSharp.Scalar.All(255), -1);

        var good = TargetPreparation.Prepare(busy)!;
        var poor = TargetPreparation.Prepare(plain)!;

        Assert.True(good.FeatureCount > 3 * poor.FeatureCount, $"{good.FeatureCount} vs {poor.FeatureCount}");
        Assert.True(good.Coverage > poor.Coverage, $"{good.Coverage} vs {poor.Coverage}");
        // A picture against itself marks the top of the scale, near 1; two different cards must
        // stay near 0.
        var self = TargetPreparation.Confusion(good.Features, good.Features);
        var other = TargetPreparation.Confusion(good.Features, TargetPreparation.Prepare(SampleTargets.Picture(5))!.Features);
        Assert.True(self > 0.99, $"self {self}");
        Assert.True(other < 0.1, $"other {other}");
    }
}
