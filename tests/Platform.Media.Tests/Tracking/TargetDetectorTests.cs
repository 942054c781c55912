using System.Numerics;
using OpenCvSharp;
using Platform.Media.Camera;
using Platform.Media.Tracking;

namespace Platform.Media.Tests.Tracking;

public sealed class TargetDetectorTests
{
    [Fact]
    public void A_table_of_cards_is_found_in_one_round()
    {
        using var camera = SampleTargets.Camera();
        int[] laid = [0, 3, 5, 6, 7, 2];
        foreach (var (target, i) in laid.Select((t, i) => (t, i)))
            camera.Table.Lay(target, new Vector2((i % 3 - 1) * 0.09f, (i / 3 - 0.5f) * 0.13f));
        camera.Update(0);
        using var rgba = MatPictures.FromTexture(camera.Picture);
        using var gray = rgba.CvtColor(ColorConversionCodes.RGBA2GRAY);
        using var loader = new TargetLoader();
        var set = loader.Build(SampleTargets.All);
        using var detector = new TargetDetector();

        var found = detector.Detect(gray, null, set);

        Assert.Equal(laid.Order(), found.Select(d => d.Target).Order());
    }
}
