/*
 * Checks that asking the extractor for 2.25 times the features keeps nearly all the usual ones at
 * the front of the list. Both extractions run on the same grey picture of four cards on the
 * virtual table, and features are matched by their exact positions.
 */
using System.Numerics;
using OpenCvSharp;
using Platform.Media.Tracking;

namespace Platform.Media.Tests.Tracking;

public sealed class FeatureExtractorTests
{
    private static readonly int[] Laid = [0, 3, 5, 6];

    private static Mat TableOfCards()
    {
        using var camera = SampleTargets.Camera();
        // Lays the cards in a 2 × 2 grid: x is -0.05 or 0.05 by i % 2, and y is -0.07 or 0.07 by
        // the whole-number division i / 2.
        foreach (var (target, i) in Laid.Select((t, i) => (t, i)))
            camera.Table.Lay(target, new Vector2((i % 2 - 0.5f) * 0.1f, (i / 2 - 0.5f) * 0.14f));
        camera.Update(0);
        return SampleTargets.Gray(camera);
    }

    [Fact]
    public void A_frame_taken_with_more_features_gives_the_usual_ones_first()
    {
        using var gray = TableOfCards();
        using var extractor = new FeatureExtractor();
        var (usual, usualDescriptors) = extractor.ExtractFrame(gray, null);
        var (more, moreDescriptors) = extractor.ExtractFrame(gray, null, 2.25);
        using (usualDescriptors)
        using (moreDescriptors)
        {
            Assert.True(more.Length > extractor.FrameFeatures);
            Assert.Equal(more.Length, moreDescriptors.Rows);
            // The detector ranks the corners of each level among more candidates when it keeps more, so a few differ.
            var first = more.Take(extractor.FrameFeatures).Select(p => (p.X, p.Y)).ToHashSet();
            var shared = usual.Count(p => first.Contains((p.X, p.Y)));
            // At least nine in ten of the usual features must be among the first FrameFeatures of
            // the longer list.
            Assert.InRange(shared, 0.9 * usual.Length, usual.Length);
        }
    }
}
