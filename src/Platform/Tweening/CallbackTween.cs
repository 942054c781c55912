/*
 * Has no value to animate, so its work is done in RenderEnd, which lets a Sequence place a delayed
 * call on its timeline like a tween.
 */
namespace Platform.Tweening;

/// <summary>A zero-length tween whose end runs one action: delayed calls and sequence callbacks.</summary>
internal sealed class CallbackTween : Tween
{
    private readonly Action _callback;

    internal CallbackTween(TweenRunner runner, Action callback)
        : base(runner, 0f, Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _callback = callback;
    }

    private protected override void CaptureStart()
    {
    }

    private protected override void Render(int round, float eased)
    {
    }

    private protected override void RenderEnd(int round, bool atStart)
    {
        // Arriving at the start end instead of the finish must not run the callback.
        if (!atStart)
            Invoke(_callback);
    }

    private protected override void RenderStart()
    {
    }
}
