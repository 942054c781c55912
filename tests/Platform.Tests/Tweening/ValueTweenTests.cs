/*
 * Checks single tweens: easing, delay, start and end values, pausing, restarting, and what happens
 * when a setter throws or a time is invalid. A test creates a tween on _runner with a getter and
 * setter over a local variable, advances time with Update and reads that variable. The order at
 * the start matters: the delay runs out, OnStart is called, and only then is the start value read.
 * By default a finished tween leaves the runner, which the tests see through Count and IsActive.
 */
using System.Numerics;
using Platform.Graphics;
using Platform.Logging;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class ValueTweenTests
{
    private readonly TweenRunner _runner = new();

    [Fact]
    public void Default_ease_is_out_quad()
    {
        var value = 0f;
        _runner.To(() => value, v => value = v, 1f, 1f);
        _runner.Update(0.5f, 0.5f);
        // Out-quad at half time gives 1 - (1 - 0.5)² = 0.75, where linear would give 0.5.
        Assert.Equal(0.75f, value, 5);
    }

    /// <summary>
    /// Reads the enum itself, so an ease added later is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases() => [.. Enum.GetValues<Ease>()];

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Ends_exactly_on_the_end_value_whatever_the_frame_steps(Ease ease)
    {
        var value = 3.3f;
        var completions = 0;
        var tween = _runner.To(() => value, v => value = v, 0.7f, 0.3f).SetEase(ease).OnComplete(() => completions++);
        // The frames do not divide the duration: 17 reach 0.289 s and the 18th overshoots to 0.306
        // s. The value must still be exactly 0.7, and the last two frames must not complete the
        // tween again.
        for (var frame = 0; frame < 20; frame++)
            _runner.Update(0.017f, 0.017f);
        Assert.Equal(0.7f, value);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
        Assert.Equal(0, _runner.Count);
    }

    [Fact]
    public void A_window_slide_of_snapped_positions_lands_on_rest()
    {
        var position = new Vector2(1500f, 0f);
        _runner.To(() => position, p => position = p, Vector2.Zero, 0.3f).SetSnapping();
        // The slide needs 18 frames. After 17, out-quad leaves (1/18)² of 1500, about 4.6, which
        // snaps to 5, so the window is not yet at rest.
        for (var frame = 0; frame < 17; frame++)
        {
            _runner.Update(1f / 60f, 1f / 60f);
            Assert.Equal(MathF.Round(position.X), position.X);
        }
        Assert.NotEqual(Vector2.Zero, position);
        _runner.Update(1f / 60f, 1f / 60f);
        // A spare frame, in case the rounded 1/60 steps add up to slightly less than 0.3 s.
        _runner.Update(1f / 60f, 1f / 60f);
        Assert.Equal(Vector2.Zero, position);
    }

    [Fact]
    public void Delay_holds_the_value_and_the_start_is_read_when_it_ends()
    {
        var value = 0f;
        var started = 0;
        _runner.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started++);
        _runner.Update(0.25f, 0.25f);
        // Changed during the delay, so the tween has to start from 2 and not from the 0 it was
        // created with.
        value = 2f;
        _runner.Update(0.2f, 0.2f);
        Assert.Equal(2f, value);
        Assert.Equal(0, started);
        // Brings the time to 1 s. The step crosses the end of the delay at 0.5 s, and the other
        // 0.5 s must count towards the tween.
        _runner.Update(0.55f, 0.55f);
        Assert.Equal(1, started);
        Assert.Equal(2f + (8f * 0.5f), value, 4);
    }

    [Fact]
    public void Start_callback_may_set_the_value_the_tween_starts_from()
    {
        var y = 0f;
        // Start and end are both 0 unless OnStart's -300 is read as the start, so half way must
        // show -150.
        _runner.To(() => y, v => y = v, 0f, 1f).SetEase(Ease.Linear).OnStart(() => y = -300f);
        _runner.Update(0.5f, 0.5f);
        Assert.Equal(-150f, y, 4);
    }

    [Fact]
    public void Vector_and_colour_values_blend_per_component()
    {
        var v2 = Vector2.Zero;
        var v3 = Vector3.One;
        var colour = Color.Clear;
        _runner.To(() => v2, v => v2 = v, new Vector2(2f, -4f), 1f).SetEase(Ease.Linear);
        _runner.To(() => v3, v => v3 = v, new Vector3(3f, 1f, -1f), 1f).SetEase(Ease.Linear);
        _runner.To(() => colour, c => colour = c, Color.White, 1f).SetEase(Ease.Linear);
        _runner.Update(0.5f, 0.5f);
        Assert.Equal(new Vector2(1f, -2f), v2);
        Assert.Equal(new Vector3(2f, 1f, 0f), v3);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), colour);
    }

    [Fact]
    public void From_to_and_relative_ends()
    {
        var fromTo = 0f;
        var relative = new Vector3(1f, 2f, 3f);
        // Runs from 1 to 0 over 2 s, so 0.5 s is a quarter of the way: 0.75.
        _runner.FromTo(1f, 0f, 2f, v => fromTo = v).SetEase(Ease.Linear);
        // SetRelative adds the end value to the start, so Y goes from 2 to 7 and stands at 4.5
        // half way, while X and Z keep their values.
        _runner.To(() => relative, v => relative = v, new Vector3(0f, 5f, 0f), 1f).SetRelative().SetEase(Ease.Linear);
        _runner.Update(0.5f, 0.5f);
        Assert.Equal(0.75f, fromTo, 5);
        Assert.Equal(new Vector3(1f, 4.5f, 3f), relative);
        _runner.Update(2f, 2f);
        Assert.Equal(0f, fromTo);
        Assert.Equal(new Vector3(1f, 7f, 3f), relative);
    }

    [Fact]
    public void A_large_step_goes_straight_to_the_end()
    {
        var value = 0f;
        var updates = 0;
        _runner.To(() => value, v => value = v, 1f, 1f).OnUpdate(() => updates++);
        _runner.Update(5f, 5f);
        Assert.Equal(1f, value);
        // One step gives one update however far it overshoots.
        Assert.Equal(1, updates);
    }

    [Fact]
    public void Paused_tweens_hold_still_until_played()
    {
        var value = 0f;
        var tween = _runner.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);
        _runner.Update(0.25f, 0.25f);
        tween.Pause();
        // Time that passes while paused is not made up: after Play, the value goes on from 0.25 to
        // 0.75.
        _runner.Update(0.5f, 0.5f);
        Assert.Equal(0.25f, value, 5);
        Assert.False(tween.IsPlaying);
        tween.Play();
        _runner.Update(0.5f, 0.5f);
        Assert.Equal(0.75f, value, 5);
    }

    [Fact]
    public void A_kept_tween_stays_after_completing_and_restarts_from_its_start()
    {
        var value = 0f;
        // Without auto-kill the finished tween stays in the runner, which is what allows Restart.
        var tween = _runner.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).SetAutoKill(false);
        _runner.Update(1f, 1f);
        Assert.True(tween.IsComplete);
        Assert.True(tween.IsActive);
        Assert.Equal(1, _runner.Count);
        tween.Restart();
        // Restart writes the start value back at once, before any Update.
        Assert.Equal(0f, value);
        _runner.Update(0.5f, 0.5f);
        Assert.Equal(0.5f, value, 5);
    }

    [Fact]
    public void A_failing_setter_is_logged_and_kills_only_its_own_tween()
    {
        var other = 0f;
        using var log = Log.Capture();
        // Created ahead of the healthy tween, so the same Update has to survive the exception and
        // still move the other one.
        var broken = _runner.To(() => 0f, _ => throw new InvalidOperationException("setter gone 7f3a"), 1f, 1f);
        _runner.To(() => other, v => other = v, 1f, 1f).SetEase(Ease.Linear);
        _runner.Update(0.5f, 0.5f);
        Assert.True(log.ContainsPart("tween: System.InvalidOperationException: setter gone 7f3a"));
        Assert.False(broken.IsActive);
        Assert.Equal(0.5f, other, 5);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Durations_and_delays_must_be_finite_and_not_negative(float seconds)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => _runner.To(() => 0f, _ => { }, 1f, seconds));
        var tween = _runner.To(() => 0f, _ => { }, 1f, 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetDelay(seconds));
    }
}
