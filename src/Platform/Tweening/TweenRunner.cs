using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Graphics;
using Platform.Logging;

namespace Platform.Tweening;

/// <summary>
/// Creates and plays tweens. The engine calls <see cref="Update"/> once per frame; a tween created before
/// that call plays in the same frame, one created during it (by a callback) from the next frame on.
/// Callbacks may create and kill tweens freely; an exception in one is logged and the rest go on.
/// Main thread only.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = new(256);
    private readonly List<Tween> _added = new(64);
    private bool _updating;
    private bool _needsCompaction;
    private int _count;
    private uint _shakeSeed = 0x9E3779B9u;

    /// <summary>Tweens alive at top level (paused and kept-after-completion ones included; pieces of a sequence excluded).</summary>
    public int Count => _count;

    /// <summary>Plays every top-level tween by one frame: scaled time, or unscaled time for unscaled tweens.</summary>
    /// <exception cref="InvalidOperationException">Called from a tween callback.</exception>
    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        if (_updating)
            throw new InvalidOperationException("TweenRunner.Update cannot be called from a tween callback.");
        _updating = true;
        try
        {
            MergeAdded();
            var scaled = Sanitize(deltaTime);
            var unscaled = Sanitize(unscaledDeltaTime);
            // Callbacks never change _tweens itself while it is walked: new tweens wait in _added, kills only flag.
            foreach (var tween in CollectionsMarshal.AsSpan(_tweens))
            {
                if (tween.InRunner && tween.IsActive)
                    Step(tween, tween.IsUnscaled ? unscaled : scaled);
            }
        }
        finally
        {
            _updating = false;
        }
        if (_needsCompaction)
            Compact();
        MergeAdded();
    }

    public Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Register(new ValueTween<float, FloatMath>(this, getter, setter, end, duration));

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Register(new ValueTween<Vector2, Vector2Math>(this, getter, setter, end, duration));

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Register(new ValueTween<Vector3, Vector3Math>(this, getter, setter, end, duration));

    public Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Register(new ValueTween<Color, ColorMath>(this, getter, setter, end, duration));

    /// <summary>A tween between two given values, for values that have no getter (or a start decided now).</summary>
    public Tween FromTo(float from, float to, float duration, Action<float> setter) =>
        Register(new ValueTween<float, FloatMath>(this, from, to, duration, setter));

    public Tween FromTo(Vector2 from, Vector2 to, float duration, Action<Vector2> setter) =>
        Register(new ValueTween<Vector2, Vector2Math>(this, from, to, duration, setter));

    public Tween FromTo(Vector3 from, Vector3 to, float duration, Action<Vector3> setter) =>
        Register(new ValueTween<Vector3, Vector3Math>(this, from, to, duration, setter));

    public Tween FromTo(Color from, Color to, float duration, Action<Color> setter) =>
        Register(new ValueTween<Color, ColorMath>(this, from, to, duration, setter));

    /// <summary>Runs <paramref name="callback"/> once after <paramref name="seconds"/> of scaled or unscaled time.</summary>
    public Tween DelayedCall(float seconds, Action callback, bool unscaled = false) =>
        Register(new CallbackTween(this, callback)).SetDelay(seconds).SetUnscaled(unscaled);

    /// <summary>An empty sequence to fill with <see cref="Sequence.Append"/> and friends.</summary>
    public Sequence Sequence() => Register(new Sequence(this));

    /// <summary>Shakes a scale by up to <paramref name="strength"/> on every axis; see the per-axis overload.</summary>
    public Tween ShakeScale(Func<Vector3> getter, Action<Vector3> setter, float duration, float strength,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        ShakeScale(getter, setter, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// Shakes a scale around its value at the moment the shake begins and sets it back exactly at the end.
    /// <paramref name="vibrato"/> is the number of direction changes per second (at least two in all);
    /// <paramref name="randomness"/> (0…180 degrees) is how far each direction may stray from the opposite
    /// of the last one. The pattern is pseudo-random from a seed, so a run replays identically.
    /// </summary>
    public Tween ShakeScale(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        CheckSeconds(duration, nameof(duration));
        ArgumentOutOfRangeException.ThrowIfNegative(vibrato);
        var segments = Math.Max(2, (int)MathF.Round(vibrato * duration));
        _shakeSeed = unchecked((_shakeSeed * 1664525u) + 1013904223u);
        var offsets = ShakePattern.Create(_shakeSeed, segments, strength, randomness, fadeOut);
        return Register(new ShakeTween(this, getter, setter, duration, offsets));
    }

    /// <summary>Kills every top-level tween whose target equals <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return KillWhere(target, complete);
    }

    /// <summary>Kills every tween, at its end state when <paramref name="complete"/>.</summary>
    public int KillAll(bool complete = false) => KillWhere(null, complete);

    /// <summary>Whether a live top-level tween has <paramref name="target"/> as its target.</summary>
    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return FindLive(_tweens, target) || FindLive(_added, target);
    }

    internal static float CheckSeconds(float seconds, string name)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
            throw new ArgumentOutOfRangeException(name, seconds, "Seconds must be a finite number, zero or more.");
        return seconds;
    }

    /// <summary>A sequence took <paramref name="tween"/> over; the runner no longer plays it directly.</summary>
    internal void Adopt(Tween tween)
    {
        if (!tween.InRunner)
            return;
        tween.InRunner = false;
        _count--;
        _needsCompaction = true;
    }

    /// <summary>Called once when <paramref name="tween"/> is killed.</summary>
    internal void Forget(Tween tween)
    {
        if (!tween.InRunner)
            return;
        tween.InRunner = false;
        _count--;
        _needsCompaction = true;
    }

    private T Register<T>(T tween)
        where T : Tween
    {
        tween.InRunner = true;
        _added.Add(tween);
        _count++;
        return tween;
    }

    private static void Step(Tween tween, float deltaTime)
    {
        try
        {
            tween.Advance(deltaTime);
        }
        catch (Exception ex)
        {
            // Callbacks are guarded one by one; this is a getter or setter failing (its object is likely gone).
            Log.Exception(ex, "tween");
            tween.Kill();
        }
    }

    private int KillWhere(object? target, bool complete)
    {
        var killed = 0;
        // Indexed walks: a kill callback may add tweens, which only ever append to _added.
        for (var i = 0; i < _tweens.Count; i++)
            killed += KillIfMatch(_tweens[i], target, complete);
        for (var i = 0; i < _added.Count; i++)
            killed += KillIfMatch(_added[i], target, complete);
        return killed;
    }

    private static int KillIfMatch(Tween tween, object? target, bool complete)
    {
        if (!tween.InRunner || !tween.IsActive || (target is not null && !Equals(tween.Target, target)))
            return 0;
        tween.Kill(complete);
        return 1;
    }

    private static bool FindLive(List<Tween> tweens, object target)
    {
        foreach (var tween in tweens)
        {
            if (tween.InRunner && tween.IsActive && Equals(tween.Target, target))
                return true;
        }
        return false;
    }

    private static float Sanitize(float deltaTime) => float.IsFinite(deltaTime) && deltaTime > 0f ? deltaTime : 0f;

    private void Compact()
    {
        _needsCompaction = false;
        var kept = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween.InRunner)
                _tweens[kept++] = tween;
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }

    private void MergeAdded()
    {
        if (_added.Count == 0)
            return;
        foreach (var tween in _added)
        {
            if (tween.InRunner)
                _tweens.Add(tween);
        }
        _added.Clear();
    }
}
