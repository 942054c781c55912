/*
 * Runs scale shakes frame by frame and checks their bounds, their repeatability, their fading and
 * where they come to rest. Run does the stepping for most tests and returns the scale seen after
 * each update of the tween. The delayed test drives its own runner because it changes the scale
 * while the shake is still waiting.
 */
using System.Numerics;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class ShakeTests
{
    /// <summary>
    /// Steps 40 frames of 1/60 s, about 0.67 s, so duration must stay below that for the last
    /// sample to be the resting value.
    /// </summary>
    private static List<Vector3> Run(TweenRunner runner, Vector3 strength, int vibrato, float randomness, bool fadeOut, float duration = 0.5f)
    {
        // Tests that measure offsets repeat this start value, so change them together.
        var scale = new Vector3(2f, 2f, 1f);
        var seen = new List<Vector3>();
        runner.ShakeScale(() => scale, s => scale = s, duration, strength, vibrato, randomness, fadeOut)
            .OnUpdate(() => seen.Add(scale));
        for (var frame = 0; frame < 40; frame++)
            runner.Update(1f / 60f, 1f / 60f);
        return seen;
    }

    [Theory]
    [InlineData(10, 90f, true)]
    [InlineData(3, 4f, false)]
    [InlineData(0, 180f, true)]
    public void A_shake_moves_within_its_strength_and_returns_exactly_to_the_start(int vibrato, float randomness, bool fadeOut)
    {
        var start = new Vector3(2f, 2f, 1f);
        var strength = new Vector3(0.5f, 0.25f, 0f);
        var seen = Run(new TweenRunner(), strength, vibrato, randomness, fadeOut);
        Assert.Equal(start, seen[^1]);
        // Guards against a shake that never moves, which would pass the bounds check below.
        Assert.Contains(seen, s => Vector3.Distance(s, start) > 0.05f);
        foreach (var s in seen)
        {
            var offset = Vector3.Abs(s - start);
            // The small margin allows for float rounding at full strength.
            Assert.True(offset.X <= strength.X + 1e-5f && offset.Y <= strength.Y + 1e-5f, $"{s} leaves the strength");
            // Strength is zero on Z, so that axis must stay exactly still.
            Assert.Equal(start.Z, s.Z);
        }
    }

    [Fact]
    public void Shakes_replay_identically_on_every_run()
    {
        // Separate runners and an exact comparison mean the pattern may not depend on a clock seed
        // or on state left by an earlier shake.
        var first = Run(new TweenRunner(), Vector3.One, 10, 90f, true);
        var second = Run(new TweenRunner(), Vector3.One, 10, 90f, true);
        Assert.Equal(first, second);
    }

    [Fact]
    public void A_fading_shake_calms_down_towards_its_end()
    {
        var seen = Run(new TweenRunner(), Vector3.One, 20, 90f, fadeOut: true, duration: 0.6f);
        var start = new Vector3(2f, 2f, 1f);
        // Compares peaks, since a single sample may lie near the start by chance. With 36 samples,
        // the first 12 are set against the last 9.
        var early = seen.Take(seen.Count / 3).Max(s => Vector3.Distance(s, start));
        var late = seen.Skip(seen.Count * 3 / 4).Max(s => Vector3.Distance(s, start));
        Assert.True(late < early, $"late {late} not below early {early}");
    }

    [Fact]
    public void A_delayed_shake_starts_from_the_scale_it_finds_then()
    {
        var runner = new TweenRunner();
        var scale = Vector3.Zero;
        runner.ShakeScale(() => scale, s => scale = s, 0.5f, Vector3.One, 3, 4f, false).SetDelay(0.1f);
        // The scale changes at 0.05 s, before the shake's delay ends at 0.1 s. A shake that read
        // its start on creation would come back to zero instead.
        runner.DelayedCall(0.05f, () => scale = new Vector3(0.8f, 0.8f, 1f), unscaled: true);
        for (var frame = 0; frame < 60; frame++)
            runner.Update(1f / 60f, 1f / 60f);
        Assert.Equal(new Vector3(0.8f, 0.8f, 1f), scale);
    }
}
