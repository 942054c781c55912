/*
 * Tests repeated tweens: how time carries over round ends, where the last round stops, and which
 * callbacks run. The tests share one linear tween from 0 to 1, so _value directly shows the
 * position within a round. Restart plays each round upwards; Yoyo turns every second one around.
 */
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class LoopTests
{
    private readonly TweenRunner _runner = new();
    private float _value;

    private Tween Linear(float duration = 1f) =>
        _runner.To(() => _value, v => _value = v, 1f, duration).SetEase(Ease.Linear);

    [Theory]
    [InlineData(LoopType.Restart, 1.25f, 0.25f)]
    [InlineData(LoopType.Restart, 2.5f, 0.5f)]
    [InlineData(LoopType.Yoyo, 1.25f, 0.75f)]
    [InlineData(LoopType.Yoyo, 2.25f, 0.25f)]
    public void Overshoot_carries_into_the_next_round(LoopType loopType, float time, float expected)
    {
        Linear().SetLoops(3, loopType);
        _runner.Update(0.75f, 0.75f);
        // At 1.25 seconds, 0.25 of the second round has passed: Restart shows 0.25 and Yoyo, on
        // its way down, 0.75. At 2.5 this single step crosses two round ends.
        _runner.Update(time - 0.75f, time - 0.75f);
        Assert.Equal(expected, _value, 4);
    }

    [Theory]
    [InlineData(LoopType.Restart, 2, 1f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 1f)]
    public void The_last_round_ends_exactly_where_its_direction_leads(LoopType loopType, int loops, float expected)
    {
        var completions = 0;
        Linear(0.3f).SetLoops(loops, loopType).OnComplete(() => completions++);
        // 100 frames of 0.013 make 1.3 seconds, more than the longest run of 0.9. The step does
        // not divide 0.3 evenly, yet the end value must be exact.
        for (var frame = 0; frame < 100; frame++)
            _runner.Update(0.013f, 0.013f);
        Assert.Equal(expected, _value);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Every_round_reports_its_end_even_when_one_frame_spans_several()
    {
        var steps = 0;
        var tween = Linear().SetLoops(4).OnStepComplete(() => steps++);
        _runner.Update(2.5f, 2.5f);
        Assert.Equal(2, steps);
        Assert.Equal(2, tween.CompletedLoops);
        // The total of 4.5 seconds passes the end of the fourth round, and the count stops at 4.
        _runner.Update(2f, 2f);
        Assert.Equal(4, steps);
    }

    [Fact]
    public void The_delay_comes_once_before_all_rounds()
    {
        Linear().SetDelay(0.5f).SetLoops(2);
        // After the 0.5 delay, 1.25 seconds remain, which is 0.25 into the second round. A delay
        // before each round would still be waiting at this point.
        _runner.Update(1.75f, 1.75f);
        Assert.Equal(0.25f, _value, 4);
    }

    [Fact]
    public void Endless_yoyo_never_completes_until_told()
    {
        var tween = Linear().SetLoops(-1, LoopType.Yoyo);
        // 41 steps of 0.25 make 10.25 seconds: ten rounds are done and the eleventh is going up,
        // at 0.25. Complete then jumps to the end of that upward round, 1.
        for (var frame = 0; frame < 41; frame++)
            _runner.Update(0.25f, 0.25f);
        Assert.True(tween.IsPlaying);
        Assert.Equal(0.25f, _value, 4);
        Assert.Equal(10, tween.CompletedLoops);
        tween.Complete();
        Assert.Equal(1f, _value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Loop_counts_below_minus_one_are_rejected()
    {
        // −1 stands for endless, so −2 is the first count without a meaning.
        Assert.Throws<ArgumentOutOfRangeException>(() => Linear().SetLoops(-2));
    }
}
