using OpenCvSharp;
using Platform.Media.Camera;
using Platform.Media.Tracking;
using Platform.Tracking;

namespace Platform.Media.Tests.Tracking;

/// <summary>Targets made once per test run from the sample card pictures (0.08 × 0.12 m).</summary>
internal static class SampleTargets
{
    public const float Width = 0.08f;
    public const float Height = 0.12f;

    private static readonly Lazy<List<TargetData>> _targets = new(() =>
        [.. Enumerable.Range(0, 8).AsParallel().AsOrdered().Select(i =>
        {
            using var picture = SampleCardPictures.Draw(i);
            var prepared = TargetPreparation.Prepare(picture)!;
            return new TargetData($"sample_01_{i:D2}", Width, Height, prepared.Features, prepared.ReferencePicture);
        })]);

    public static IReadOnlyList<TargetData> All => _targets.Value;

    /// <summary>Tray pictures for a virtual table, decoded from the targets' reference pictures.</summary>
    public static VirtualTableCamera Camera() => VirtualTableCamera.ForTargets(All);

    public static Mat Picture(int index) => SampleCardPictures.Draw(index);

    /// <summary>What <paramref name="camera"/> shows now, in grey, as the tracker gets it.</summary>
    public static Mat Gray(VirtualTableCamera camera)
    {
        using var rgba = MatPictures.FromTexture(camera.Picture);
        return rgba.CvtColor(ColorConversionCodes.RGBA2GRAY);
    }
}
