/*
 * Checks how a sequence lays tweens, gaps and callbacks on one timeline and plays them under
 * easing, delay, loops, killing and completing. Time moves only when a test calls _runner.Update,
 * so the expected values follow from the summed steps. xUnit builds a new instance for each test
 * case, so the runner and the two target fields start fresh. Several tests share the two-second
 * sequence from TwoLinearSeconds and read its progress from _first and _second.
 */
using System.Numerics;
using Platform.Graphics;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class SequenceTests
{
    private readonly TweenRunner _runner = new();
    private float _first;
    private float _second;

    /// <summary>
    /// Chains two linear one-second tweens, so _first runs from 0 to 1 s and _second from 1 to 2 s.
    /// Linear easing makes each value equal the seconds spent in its piece.
    /// </summary>
    private Sequence TwoLinearSeconds() => _runner.Sequence()
        .Append(_runner.To(() => _first, v => _first = v, 1f, 1f).SetEase(Ease.Linear))
        .Append(_runner.To(() => _second, v => _second = v, 1f, 1f).SetEase(Ease.Linear));

    [Theory]
    [InlineData(0.5f, 0.5f, 0f)]
    [InlineData(1.5f, 1f, 0.5f)]
    [InlineData(2f, 1f, 1f)]
    public void Appended_tweens_play_one_after_the_other(float time, float first, float second)
    {
        TwoLinearSeconds();
        // One step can cross a piece boundary: 1.5 s must finish the first tween at 1 and carry
        // the remaining 0.5 s into the second.
        _runner.Update(time, time);
        Assert.Equal(first, _first, 5);
        Assert.Equal(second, _second, 5);
    }

    [Theory]
    [InlineData(1f, 0.5f, 0f)]
    [InlineData(1.5f, 1f, 0.125f)]
    [InlineData(2f, 1f, 1f)]
    public void The_sequence_ease_shapes_its_whole_timeline(float time, float first, float second)
    {
        // InQuad over 2 s: at 1 s the timeline stands at 0.25 × 2 = 0.5 s, at 1.5 s at 0.5625 × 2 = 1.125 s.
        TwoLinearSeconds().SetEase(Ease.InQuad);
        _runner.Update(time, time);
        Assert.Equal(first, _first, 5);
        Assert.Equal(second, _second, 5);
    }

    [Fact]
    public void Join_insert_interval_and_callbacks_place_pieces_in_time()
    {
        var joined = 0f;
        var inserted = 0f;
        var calls = new List<string>();
        // Join starts its tween together with the last appended one, at 1 s, so it stands at 0.5
        // after 1.5 s. The inserted tween covers 0.25 to 0.75 s and does not move the end. The
        // interval stretches the 2 s to 3 s, which is where the appended callback lands.
        var sequence = TwoLinearSeconds()
            .Join(_runner.To(() => joined, v => joined = v, 1f, 1f).SetEase(Ease.Linear))
            .Insert(0.25f, _runner.To(() => inserted, v => inserted = v, 1f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(1f)
            .AppendCallback(() => calls.Add("end"))
            .InsertCallback(0.5f, () => calls.Add("half"));
        Assert.Equal(3f, sequence.Duration, 5);
        _runner.Update(1.5f, 1.5f);
        Assert.Equal(0.5f, joined, 5);
        Assert.Equal(1f, inserted);
        Assert.Equal(["half"], calls);
        // This reaches 2.9 s, just short of the end callback; the next step reaches 3.1 s and
        // passes it.
        _runner.Update(1.4f, 1.4f);
        Assert.Equal(["half"], calls);
        _runner.Update(0.2f, 0.2f);
        Assert.Equal(["half", "end"], calls);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void A_delayed_sequence_sets_its_start_state_before_its_pieces_read_it()
    {
        var logo = Vector2.Zero;
        // When the delay ends, OnStart must run before the piece reads its start value. Otherwise
        // the logo would move from zero instead of from 2500.
        _runner.Sequence()
            .Append(_runner.To(() => logo, v => logo = v, new Vector2(0f, 290f), 1.8f).SetEase(Ease.Linear))
            .SetDelay(0.5f)
            .OnStart(() => logo = new Vector2(0f, 2500f))
            .SetEase(Ease.OutBounce);
        _runner.Update(0.4f, 0.4f);
        Assert.Equal(Vector2.Zero, logo);
        // The delay is used up exactly here, so the timeline stands at 0 and the logo shows the
        // start value set by OnStart.
        _runner.Update(0.1f, 0.1f);
        Assert.Equal(new Vector2(0f, 2500f), logo);
        _runner.Update(1.8f, 1.8f);
        Assert.Equal(new Vector2(0f, 290f), logo);
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_to_its_start_state()
    {
        var colour = Color.Clear;
        var angle = 0f;
        _runner.Sequence()
            .Append(_runner.To(() => colour, c => colour = c, Color.White, 1f).SetEase(Ease.Linear))
            .Append(_runner.To(() => angle, a => angle = a, 360f, 1f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        // One pass lasts 2 s, so 2.5 s is 0.5 s into the way back and the timeline stands at 1.5
        // s: colour finished, angle half way. One second later it stands at 0.5 s, with the angle
        // back at 0 and the colour half faded.
        _runner.Update(2.5f, 2.5f);
        Assert.Equal(Color.White, colour);
        Assert.Equal(180f, angle, 3);
        _runner.Update(1f, 1f);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), colour);
        Assert.Equal(0f, angle);
        _runner.Update(1f, 1f);
        Assert.Equal(Color.Clear, colour);
    }

    [Fact]
    public void A_restarting_sequence_rewinds_every_piece_and_replays_its_callbacks()
    {
        var calls = 0;
        // Three passes of 2 s make 6 s. At 2.25 s the second pass is 0.25 s old, so _second must
        // be back at 0 and the callback has run once.
        TwoLinearSeconds().AppendCallback(() => calls++).SetLoops(3);
        _runner.Update(2.25f, 2.25f);
        Assert.Equal(0.25f, _first, 5);
        Assert.Equal(0f, _second);
        Assert.Equal(1, calls);
        // Reaching 6.25 s crosses the ends of passes two and three in one step, and the callback
        // must still run for both.
        _runner.Update(4f, 4f);
        Assert.Equal(3, calls);
        Assert.Equal(1f, _second);
    }

    [Fact]
    public void An_empty_timed_sequence_makes_a_repeating_timer()
    {
        var dimmed = false;
        var ends = 0;
        // The sequence has no tweens, so its length comes from the interval alone: 200 passes of
        // 0.5 s, or 100 s.
        _runner.Sequence().AppendInterval(0.5f).SetLoops(200).OnStepComplete(() => dimmed = !dimmed).OnComplete(() => ends++);
        // Six frames make 1.5 s, which is three passes; an odd number of flips leaves dimmed true.
        for (var frame = 0; frame < 6; frame++)
            _runner.Update(0.25f, 0.25f);
        Assert.True(dimmed);
        // The long step runs the remaining 197 passes. The total of 200 flips is even, so false
        // here shows that the last pass also raises OnStepComplete.
        _runner.Update(100f, 100f);
        Assert.False(dimmed);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void Placed_tweens_belong_to_the_sequence_alone()
    {
        var piece = _runner.To(() => _first, v => _first = v, 1f, 1f);
        Assert.Equal(1, _runner.Count);
        var sequence = _runner.Sequence().Append(piece);
        // The count stays at 1 because the runner now counts the sequence in place of the piece it
        // took over.
        Assert.Equal(1, _runner.Count);
        Assert.Throws<ArgumentException>(() => _runner.Sequence().Append(piece));
        // Once placed, a piece can no longer be paused or delayed by itself; its timing is the
        // sequence's.
        Assert.Throws<InvalidOperationException>(() => piece.Pause());
        Assert.Throws<InvalidOperationException>(() => piece.SetDelay(1f));
        Assert.Throws<ArgumentException>(() => sequence.Append(_runner.To(() => 0f, _ => { }, 1f, 1f).SetLoops(-1)));
        // The first update starts the sequence, and from then on its timeline refuses further
        // pieces.
        _runner.Update(0.1f, 0.1f);
        Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1f));
    }

    [Fact]
    public void Killing_a_sequence_kills_its_pieces_and_completing_it_finishes_them()
    {
        var pieceKilled = false;
        var pieceCompleted = false;
        var killed = _runner.Sequence().Append(_runner.To(() => 0f, _ => { }, 1f, 1f).OnKill(() => pieceKilled = true));
        _runner.Update(0.5f, 0.5f);
        killed.Kill();
        Assert.True(pieceKilled);

        // Complete must bring the values to their ends and run the joined call without an Update.
        TwoLinearSeconds().Join(_runner.DelayedCall(0f, () => pieceCompleted = true)).Complete();
        Assert.Equal(1f, _first);
        Assert.Equal(1f, _second);
        Assert.True(pieceCompleted);
        Assert.Equal(0, _runner.Count);
    }
}
