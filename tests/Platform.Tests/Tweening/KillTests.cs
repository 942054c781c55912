/*
 * Tests how tweens end early and what callbacks may do while TweenRunner.Update is running. The
 * tests fill gauges over one second, advance the runner by hand, and compare where the values
 * stopped. Killing leaves a value where it is unless completion is asked for. Callbacks may kill
 * or create tweens in the middle of an update, and an exception from one is logged without
 * stopping the others.
 */
using Platform.Logging;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class KillTests
{
    private readonly TweenRunner _runner = new();

    private sealed class Gauge
    {
        public float Fill;
    }

    /// <summary>
    /// Runs linearly over one second from the gauge's current value, so a full gauge stands at 0.5
    /// after half a second. The gauge is also the target by which Kill and IsTweening find the
    /// tween.
    /// </summary>
    private Tween Fill(Gauge gauge, float to = 0f) =>
        _runner.To(() => gauge.Fill, v => gauge.Fill = v, to, 1f).SetEase(Ease.Linear).SetTarget(gauge);

    [Fact]
    public void Kill_by_target_stops_only_that_targets_tweens_where_they_are()
    {
        var gauge = new Gauge { Fill = 1f };
        var other = new Gauge { Fill = 1f };
        Fill(gauge);
        _runner.DelayedCall(5f, () => { }).SetTarget(gauge);
        Fill(other);
        _runner.Update(0.5f, 0.5f);
        Assert.True(_runner.IsTweening(gauge));

        // Both the fill and the delayed call carry this target, hence 2. The next update moves
        // just the other gauge, from 0.5 to 0.25.
        Assert.Equal(2, _runner.Kill(gauge));
        _runner.Update(0.25f, 0.25f);
        Assert.Equal(0.5f, gauge.Fill, 5);
        Assert.Equal(0.25f, other.Fill, 5);
        Assert.False(_runner.IsTweening(gauge));
        Assert.Equal(1, _runner.Count);
    }

    [Fact]
    public void Kill_with_complete_sets_the_end_then_reports_completion_and_kill()
    {
        var gauge = new Gauge { Fill = 1f };
        var events = new List<string>();
        Fill(gauge).OnComplete(() => events.Add("complete")).OnKill(() => events.Add("kill"));
        _runner.Update(0.1f, 0.1f);
        // The fill stands at 0.9 here. Completing jumps to the exact end value, and the complete
        // callback runs before the kill callback.
        _runner.Kill(gauge, complete: true);
        Assert.Equal(0f, gauge.Fill);
        Assert.Equal(["complete", "kill"], events);
    }

    [Fact]
    public void Kill_all_empties_the_runner()
    {
        var killed = 0;
        Fill(new Gauge()).OnKill(() => killed++);
        _runner.Sequence().AppendInterval(1f).OnKill(() => killed++);
        _runner.Update(0.1f, 0.1f);
        // Added after the update, so KillAll is also tested on a tween that has not yet been
        // through one.
        _runner.DelayedCall(1f, () => { }).OnKill(() => killed++);
        Assert.Equal(3, _runner.KillAll());
        Assert.Equal(3, killed);
        Assert.Equal(0, _runner.Count);
    }

    [Fact]
    public void Callbacks_may_kill_tweens_before_and_after_them_and_themselves()
    {
        var before = new Gauge { Fill = 1f };
        var self = new Gauge { Fill = 1f };
        var after = new Gauge { Fill = 1f };
        var selfCompleted = false;
        Fill(before);
        // Tweens update in the order of their creation. By the time this callback runs, before and
        // self have moved to 0.5, while after has not had its turn and so keeps 1.
        Fill(self).OnUpdate(() =>
        {
            _runner.Kill(before);
            _runner.Kill(after);
            _runner.Kill(self);
        }).OnComplete(() => selfCompleted = true);
        Fill(after);
        _runner.Update(0.5f, 0.5f);
        // A second update proves that the killed tweens stay put; self would otherwise reach its
        // end and report completion.
        _runner.Update(0.5f, 0.5f);
        Assert.Equal(0.5f, before.Fill, 5);
        Assert.Equal(0.5f, self.Fill, 5);
        Assert.Equal(1f, after.Fill);
        Assert.False(selfCompleted);
        Assert.Equal(0, _runner.Count);
    }

    [Fact]
    public void Tweens_created_by_callbacks_play_from_the_next_frame()
    {
        var gauge = new Gauge { Fill = 1f };
        var chained = new Gauge();
        Fill(gauge).OnComplete(() => Fill(chained, 1f));
        // The fill ends inside this update and its callback adds a new tween. The count of 1 is
        // that new tween, which has not moved yet although the frame lasted a full second.
        _runner.Update(1f, 1f);
        Assert.Equal(1, _runner.Count);
        Assert.Equal(0f, chained.Fill);
        _runner.Update(0.5f, 0.5f);
        Assert.Equal(0.5f, chained.Fill, 5);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_other_tweens_go_on()
    {
        var first = new Gauge { Fill = 1f };
        var second = new Gauge { Fill = 1f };
        using var log = Log.Capture();
        // The callback throws on both updates, yet its own tween still reaches 0, so a failure
        // does not end the tween it belongs to.
        Fill(first).OnUpdate(() => throw new InvalidOperationException("callback broke 91c2"));
        Fill(second);
        _runner.Update(0.5f, 0.5f);
        _runner.Update(0.5f, 0.5f);
        Assert.True(log.ContainsPart("tween: System.InvalidOperationException: callback broke 91c2"));
        Assert.Equal(0f, first.Fill);
        Assert.Equal(0f, second.Fill);
    }

    [Fact]
    public void Update_cannot_be_reentered_from_a_callback()
    {
        using var log = Log.Capture();
        // The nested call throws inside the callback, where the runner catches and logs it like
        // other callback errors. The outer Update therefore returns normally.
        _runner.DelayedCall(0f, () => _runner.Update(1f, 1f));
        _runner.Update(0f, 0f);
        Assert.True(log.ContainsPart("tween: System.InvalidOperationException: TweenRunner.Update cannot be called"));
    }
}
