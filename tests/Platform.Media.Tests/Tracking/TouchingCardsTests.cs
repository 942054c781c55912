/*
 * Moves the camera over a row of touching cards in a TrackerScene for 150 frames and measures the
 * distance between neighbours' scene objects after each step.
 */
using System.Numerics;

namespace Platform.Media.Tests.Tracking;

/// <summary>Cards laid edge to edge (centres 0.080 m apart) must measure within the combo distance on every frame.</summary>
[Collection(EngineCollection.Name)]
public sealed class TouchingCardsTests
{
    /// <summary>
    /// Leaves 1.6 mm, 2 % of the true 0.080 m, for the error of two poses together.
    /// </summary>
    private const float ComboDistance = 0.0816f;

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Touching_cards_in_a_row_stay_within_the_combo_distance_frame_after_frame(int count)
    {
        using var scene = new TrackerScene();
        // Centres the row on the origin: three cards lie at -1, 0 and 1 widths, two at -0.5 and
        // 0.5.
        for (var i = 0; i < count; i++)
            scene.Lay(i, (i - (count - 1) / 2f) * SampleTargets.Width, 0);
        var measured = 0;
        for (var frame = 0; frame < 150; frame++)
        {
            var t = frame / 60f;
            scene.Table.Rig.Position = new Vector3(0.03f * MathF.Sin(t * 1.5f), 0.38f + 0.04f * MathF.Sin(t), -0.05f + 0.03f * MathF.Cos(t * 1.2f));
            scene.Table.Rig.Tilt = 80 + 8 * MathF.Sin(t * 0.8f);
            scene.Host.Step();
            var row = scene.Targets.Take(count).ToList();
            // The first three frames are stepped but not judged, which leaves the 147 counted at
            // the end.
            if (frame < 3)
                continue;
            Assert.All(row, target => Assert.True(target.IsFound, $"{target.TargetName} not found on frame {frame}"));
            for (var i = 1; i < count; i++)
            {
                var gap = Vector3.Distance(row[i - 1].SceneObject.Position, row[i].SceneObject.Position);
                Assert.True(gap <= ComboDistance, $"frame {frame}: cards {i - 1} and {i} measure {gap:F4} m apart");
            }
            measured++;
        }
        Assert.Equal(147, measured);
    }
}
