namespace Platform.Tweening;

/// <summary>
/// Chainable settings of a tween. Generic so that a chain on a <see cref="Sequence"/> stays a sequence.
/// Timing settings (delay, loops) are fixed once a sequence holds the tween.
/// </summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease)
        where T : Tween
    {
        if (!Enum.IsDefined(ease))
            throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease");
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Seconds to wait before the tween begins (once, not before every loop).</summary>
    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        ThrowIfPlaced(tween);
        tween.Delay = TweenRunner.CheckSeconds(seconds, nameof(seconds));
        return tween;
    }

    /// <summary><paramref name="loops"/> rounds in all; -1 repeats forever; 0 is taken as 1.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart)
        where T : Tween
    {
        ThrowIfPlaced(tween);
        ArgumentOutOfRangeException.ThrowIfLessThan(loops, -1);
        tween.Loops = loops == 0 ? 1 : loops;
        tween.LoopType = loopType;
        return tween;
    }

    /// <summary>Tags the tween with what it animates, so that everything on one target can be killed at once.</summary>
    public static T SetTarget<T>(this T tween, object? target)
        where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Plays on unscaled time, untouched by the time scale.</summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true)
        where T : Tween
    {
        tween.IsUnscaled = unscaled;
        return tween;
    }

    /// <summary>With false the tween is kept after completing (see <see cref="Tween.Restart"/>).</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill)
        where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    /// <summary>Value tweens only: the end is an offset added to the start value.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true)
        where T : Tween
    {
        ValueOptions(tween).Relative = relative;
        return tween;
    }

    /// <summary>Value tweens only: every value set is rounded to whole units (colours are left as they are).</summary>
    public static T SetSnapping<T>(this T tween, bool snapping = true)
        where T : Tween
    {
        ValueOptions(tween).Snapping = snapping;
        return tween;
    }

    /// <summary>Runs when the delay is over, before the start value is read, so it may set that value.</summary>
    public static T OnStart<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.StartCallback = callback;
        return tween;
    }

    /// <summary>Runs after every frame's new value is set.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    /// <summary>Runs at the end of every round, the last one included.</summary>
    public static T OnStepComplete<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.StepCompleteCallback = callback;
        return tween;
    }

    /// <summary>Runs once the tween has reached its end (not when killed without completing).</summary>
    public static T OnComplete<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    /// <summary>Runs when the tween is killed, also by auto-kill after completing.</summary>
    public static T OnKill<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.KillCallback = callback;
        return tween;
    }

    private static IValueTween ValueOptions(Tween tween) =>
        tween as IValueTween ?? throw new NotSupportedException("Only value tweens have a relative end or snapping.");

    private static void ThrowIfPlaced(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.Parent is not null)
            throw new InvalidOperationException("Set delay and loops before placing the tween in a sequence.");
    }
}
