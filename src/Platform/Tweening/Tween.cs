using Platform.Logging;

namespace Platform.Tweening;

/// <summary>
/// One timed change driven by a <see cref="TweenRunner"/>: a start delay, then <see cref="Loops"/> rounds of
/// <see cref="Duration"/> seconds each, shaped by <see cref="Ease"/>. Settings are chained through
/// <see cref="TweenSettings"/>. State is derived from the position on the tween's own timeline, so a large
/// frame step lands on the same state as many small ones and overshoot carries into the next round.
/// </summary>
public abstract class Tween
{
    private float _position;
    private int _roundsReported;
    private bool _begun;
    private bool _captured;
    private bool _complete;
    private bool _killed;
    private bool _paused;

    private protected Tween(TweenRunner runner, float duration, Ease ease)
    {
        Runner = runner;
        Duration = TweenRunner.CheckSeconds(duration, nameof(duration));
        Ease = ease;
    }

    /// <summary>Length of one round in seconds, delay excluded.</summary>
    public float Duration { get; private protected set; }

    public float Delay { get; internal set; }

    /// <summary>Number of rounds; -1 repeats forever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    public Ease Ease { get; internal set; }

    /// <summary>What the tween animates, for <see cref="TweenRunner.Kill(object, bool)"/>.</summary>
    public object? Target { get; internal set; }

    /// <summary>Runs on unscaled time (ignores the time scale). Only top-level tweens read their own clock.</summary>
    public bool IsUnscaled { get; internal set; }

    /// <summary>When false the tween stays alive after completing, so it can be restarted.</summary>
    public bool AutoKill { get; internal set; } = true;

    /// <summary>Seconds played so far on this tween's timeline, delay included.</summary>
    public float Elapsed => _position;

    /// <summary>Rounds finished in the current play.</summary>
    public int CompletedLoops => _roundsReported;

    /// <summary>Delay plus all rounds; infinite for endless loops.</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Delay + (Duration * Loops);

    /// <summary>False once killed (a completed tween is killed unless <see cref="AutoKill"/> is off).</summary>
    public bool IsActive => !_killed;

    public bool IsPlaying => !_killed && !_paused && !_complete;

    public bool IsComplete => _complete;

    public bool IsPaused => _paused;

    internal TweenRunner Runner { get; }

    /// <summary>The sequence that owns this tween; it then plays only as part of that timeline.</summary>
    internal Sequence? Parent { get; set; }

    /// <summary>True while the runner updates this tween itself (false once a sequence adopts it).</summary>
    internal bool InRunner { get; set; }

    internal bool HasBegun => _begun;

    internal Action? StartCallback { get; set; }

    internal Action? UpdateCallback { get; set; }

    internal Action? StepCompleteCallback { get; set; }

    internal Action? CompleteCallback { get; set; }

    internal Action? KillCallback { get; set; }

    public void Pause()
    {
        ThrowIfNested();
        _paused = true;
    }

    public void Play()
    {
        ThrowIfNested();
        _paused = false;
    }

    /// <summary>Back to the start values and playing from the beginning (delay included). No effect once killed.</summary>
    public void Restart()
    {
        ThrowIfNested();
        if (_killed)
            return;
        Rewind();
        _paused = false;
    }

    /// <summary>Jumps to the end: exact end values, then the completion callbacks. Endless loops end their forward leg.</summary>
    public void Complete()
    {
        ThrowIfNested();
        if (!_killed && !_complete)
            Finish();
    }

    /// <summary>Stops the tween for good where it is, or at its end when <paramref name="complete"/>.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed)
            return;
        if (complete && !_complete)
            Finish();
        MarkKilled();
    }

    internal void Advance(float deltaTime)
    {
        if (!_paused && !_complete)
            GoTo(_position + deltaTime);
    }

    /// <summary>Shows the state at <paramref name="position"/> seconds of this tween's timeline and runs the callbacks due.</summary>
    internal void GoTo(float position)
    {
        _position = position;
        if (!_begun)
        {
            if (position < Delay)
                return;
            _begun = true;
            Invoke(StartCallback);
            if (_killed)
                return;
            if (!_captured)
            {
                _captured = true;
                CaptureStart();
            }
        }
        var played = MathF.Max(0f, position - Delay);
        if (Duration <= 0f || (Loops >= 0 && played >= Duration * Loops))
        {
            // A zero-length round cannot repeat, so even an endless one ends at once.
            EndAt(Loops > 0 ? Loops - 1 : 0);
            return;
        }
        var round = (int)MathF.Min(played / Duration, int.MaxValue - 1);
        var within = played - (round * Duration);
        var backward = LoopType == LoopType.Yoyo && (round & 1) == 1;
        _complete = false;
        Render(round, Easing.Evaluate(Ease, (backward ? Duration - within : within) / Duration));
        Invoke(UpdateCallback);
        ReportRounds(round);
    }

    /// <summary>Shows the start values (if ever read) and forgets this play, as if never started.</summary>
    internal void Rewind()
    {
        if (_captured)
            RenderStart();
        _position = 0f;
        _roundsReported = 0;
        _begun = false;
        _complete = false;
    }

    internal void MarkKilled()
    {
        if (_killed)
            return;
        _killed = true;
        Runner.Forget(this);
        Invoke(KillCallback);
        OnKilled();
    }

    /// <summary>Reads the start values; called once, the first time the tween begins.</summary>
    private protected abstract void CaptureStart();

    /// <summary>Shows <paramref name="eased"/> progress (0…1, may overshoot) of round <paramref name="round"/>.</summary>
    private protected abstract void Render(int round, float eased);

    /// <summary>Shows the exact end state of round <paramref name="round"/>: its start values when it ends backward.</summary>
    private protected abstract void RenderEnd(int round, bool atStart);

    private protected abstract void RenderStart();

    private protected virtual void OnKilled()
    {
    }

    private protected static void Invoke(Action? callback)
    {
        if (callback is null)
            return;
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "tween");
        }
    }

    private void Finish()
    {
        if (Loops >= 0)
        {
            GoTo(TotalDuration);
            return;
        }
        if (!_begun)
            GoTo(Delay);
        if (!_killed)
            EndAt(_roundsReported & ~1);
    }

    private void EndAt(int round)
    {
        RenderEnd(round, LoopType == LoopType.Yoyo && (round & 1) == 1);
        _complete = true;
        Invoke(UpdateCallback);
        if (!_killed)
            ReportRounds(round + 1);
        if (_killed)
            return;
        Invoke(CompleteCallback);
        if (AutoKill && Parent is null)
            MarkKilled();
    }

    private void ReportRounds(int finishedRounds)
    {
        if (finishedRounds < _roundsReported)
            _roundsReported = finishedRounds;
        while (_roundsReported < finishedRounds && !_killed)
        {
            _roundsReported++;
            Invoke(StepCompleteCallback);
        }
    }

    private void ThrowIfNested()
    {
        if (Parent is not null)
            throw new InvalidOperationException("A tween inside a sequence is controlled through its sequence.");
    }
}
