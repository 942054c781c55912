namespace Platform.Tweening;

/// <summary>
/// A timeline of tweens, intervals and callbacks placed at fixed times. The sequence's own ease reshapes
/// the time of the whole timeline (not each piece), its loops replay the whole timeline, and its delay
/// comes before all of it. Pieces are adopted: from then on only the sequence plays them.
/// Build the timeline before the sequence begins; it cannot change afterwards.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = [];
    private float _lastStart;
    private float _shownAt;
    private int _round;

    internal Sequence(TweenRunner runner)
        : base(runner, 0f, Ease.Linear)
    {
    }

    /// <summary>Places <paramref name="tween"/> after everything already in the timeline.</summary>
    public Sequence Append(Tween tween) => Place(Duration, tween);

    /// <summary>Places <paramref name="tween"/> at the start time of the piece placed last.</summary>
    public Sequence Join(Tween tween) => Place(_lastStart, tween);

    /// <summary>Places <paramref name="tween"/> at <paramref name="at"/> seconds into the timeline.</summary>
    public Sequence Insert(float at, Tween tween) => Place(TweenRunner.CheckSeconds(at, nameof(at)), tween);

    /// <summary>Lengthens the timeline by <paramref name="seconds"/> of nothing.</summary>
    public Sequence AppendInterval(float seconds)
    {
        ThrowIfBuilt();
        Duration += TweenRunner.CheckSeconds(seconds, nameof(seconds));
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when playback reaches the current end of the timeline.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    /// <summary>Runs <paramref name="callback"/> when forward playback passes <paramref name="at"/> seconds.</summary>
    public Sequence InsertCallback(float at, Action callback)
    {
        var lastStart = _lastStart;
        Insert(at, new CallbackTween(Runner, callback));
        _lastStart = lastStart;
        return this;
    }

    private protected override void CaptureStart()
    {
    }

    private protected override void Render(int round, float eased)
    {
        EnterRound(round);
        ShowAt(eased * Duration);
    }

    private protected override void RenderEnd(int round, bool atStart)
    {
        EnterRound(round);
        ShowAt(atStart ? 0f : Duration);
    }

    private protected override void RenderStart()
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
            _entries[i].Tween.Rewind();
        _shownAt = 0f;
        _round = 0;
    }

    private protected override void OnKilled()
    {
        foreach (var entry in _entries)
            entry.Tween.MarkKilled();
    }

    private Sequence Place(float at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfBuilt();
        if (ReferenceEquals(tween, this) || tween.Runner != Runner)
            throw new ArgumentException("Only a tween of the same runner, other than the sequence itself, can be placed.", nameof(tween));
        if (tween.Parent is not null || tween.HasBegun || !tween.IsActive)
            throw new ArgumentException("The tween already plays elsewhere, has begun, or was killed.", nameof(tween));
        if (tween.Loops < 0)
            throw new ArgumentException("An endlessly looping tween has no end to place after it.", nameof(tween));
        Runner.Adopt(tween);
        tween.Parent = this;
        _entries.Add(new Entry(tween, at));
        _lastStart = at;
        Duration = MathF.Max(Duration, at + tween.TotalDuration);
        return this;
    }

    /// <summary>Crossing into another round first plays out the last leg; a restarting loop then rewinds every piece.</summary>
    private void EnterRound(int round)
    {
        if (round == _round)
            return;
        var lastLegBackward = LoopType == LoopType.Yoyo && (_round & 1) == 1;
        ShowAt(lastLegBackward ? 0f : Duration);
        if (LoopType == LoopType.Restart)
            RenderStart();
        _round = round;
    }

    /// <summary>
    /// Shows every piece at <paramref name="time"/> on the timeline. Forward moves go in placement order and
    /// backward moves in reverse, so where pieces animate the same value the one nearest in time wins.
    /// </summary>
    private void ShowAt(float time)
    {
        var forward = time >= _shownAt;
        _shownAt = time;
        var count = _entries.Count;
        for (var i = 0; i < count; i++)
            ShowEntry(_entries[forward ? i : count - 1 - i], time);
    }

    private static void ShowEntry(Entry entry, float time)
    {
        var tween = entry.Tween;
        if (!tween.IsActive)
            return;
        var local = time - entry.At;
        if (local < 0f)
        {
            if (tween.HasBegun)
                tween.Rewind();
            return;
        }
        var clamped = MathF.Min(local, tween.TotalDuration);
        if (tween.HasBegun && clamped == tween.Elapsed)
            return;
        tween.GoTo(clamped);
    }

    private void ThrowIfBuilt()
    {
        if (HasBegun || !IsActive)
            throw new InvalidOperationException("A sequence cannot change once it has begun or was killed.");
    }

    private readonly record struct Entry(Tween Tween, float At);
}
