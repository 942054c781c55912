/*
 * Tests the two clocks of TweenRunner, whose Update takes the scaled step first and the unscaled
 * step second. A tween or delayed call advances by one of them, chosen when it is set up, so the
 * tests feed different values to show which was used.
 */
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class ClockTests
{
    private readonly TweenRunner _runner = new();

    [Fact]
    public void Scaled_tweens_follow_scaled_time_and_unscaled_ones_real_time()
    {
        var scaled = 0f;
        var unscaled = 0f;
        _runner.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        _runner.To(() => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetUnscaled();
        // The scaled clock stands still here while the other moves on by 0.5. After the next
        // update the sums are 0.1 and 0.7.
        _runner.Update(0f, 0.5f);
        _runner.Update(0.1f, 0.2f);
        Assert.Equal(0.1f, scaled, 5);
        Assert.Equal(0.7f, unscaled, 5);
    }

    [Theory]
    [InlineData(false, 0.3f, 0f)]
    [InlineData(true, 0f, 0.3f)]
    public void Delayed_calls_run_once_on_their_own_clock(bool unscaled, float scaledStep, float unscaledStep)
    {
        var calls = 0;
        _runner.DelayedCall(1f, () => calls++, unscaled);
        // Three steps of 0.3 reach 0.9, short of the 1 second delay; the fourth reaches 1.2 and
        // fires the call. The other clock stays at 0 throughout.
        for (var frame = 0; frame < 3; frame++)
            _runner.Update(scaledStep, unscaledStep);
        Assert.Equal(0, calls);
        _runner.Update(scaledStep, unscaledStep);
        Assert.Equal(1, calls);
        _runner.Update(scaledStep, unscaledStep);
        Assert.Equal(1, calls);
        Assert.Equal(0, _runner.Count);
    }

    [Fact]
    public void A_delayed_call_of_zero_seconds_runs_on_the_next_update()
    {
        var calls = 0;
        _runner.DelayedCall(0f, () => calls++);
        Assert.Equal(0, calls);
        _runner.Update(0f, 0f);
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    public void Unusable_frame_steps_count_as_no_time(float step)
    {
        var value = 0f;
        _runner.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);
        _runner.Update(0.5f, 0.5f);
        // The value must stay at 0.5. Added as it is, −1 would turn the tween back, and NaN would
        // spoil its elapsed time for good.
        _runner.Update(step, step);
        Assert.Equal(0.5f, value, 5);
    }
}
