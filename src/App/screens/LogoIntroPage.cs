/*
 * Hides the stars on the first frame, then schedules for each a delayed appearance and a shake
 * that begins shortly after it. The test button runs the same schedule again.
 */
using System.Numerics;
using Korvit;
using Platform.Tweening;
using Platform.Ui;

namespace Velora;

/// <summary>The logo intro: five stars appear one after another, each with a short shake.</summary>
public sealed class LogoIntroPage : BaseWindow
{
    /// <summary>
    /// Indices into _stars in order of appearance; entry k goes with entry k of the delays, so both
    /// need the same length.
    /// </summary>
    private static readonly int[] sequence = [0, 4, 2, 3, 1];

    internal RectBox[] _stars = [];
    internal Button? _testButton;
    internal float _interval = 0.1f;
    internal float _duration = 0.5f;
    /// <summary>
    /// Recorded once before any shake runs, so a replay does not pick up a scale from the middle of
    /// one.
    /// </summary>
    private Vector3[] _initialScales = [];

    protected override void OnFirstFrame()
    {
        _initialScales = new Vector3[_stars.Length];
        for (var i = 0; i < _stars.Length; i++)
        {
            _initialScales[i] = _stars[i].SceneObject.LocalScale;
            _stars[i].SceneObject.SetActive(false);
        }
        _testButton?.OnClick.AddListener(AnimateStars);
        AnimateStars();
    }

    public void AnimateStars()
    {
        // With the interval at 0.1 the stars 0, 4, 2, 3, 1 appear at 0.05, 0.1, 0.3, 0.4 and 0.5
        // seconds.
        float[] delays = [0.5f * _interval, 1 * _interval, 3 * _interval, 4 * _interval, 5 * _interval];
        for (var k = 0; k < delays.Length; k++)
        {
            var s = sequence[k];
            // Fewer than five stars is allowed: the missing ones are skipped and the others keep
            // their times.
            if (s >= _stars.Length)
                continue;
            var star = _stars[s].SceneObject;
            Engine.Tweens.DelayedCall(delays[k], () => star.SetActive(true), unscaled: true);
            Engine.Tweens.ShakeScale(() => star.LocalScale, v => star.LocalScale = v, _duration, _initialScales[s], vibrato: 3, randomness: 4, fadeOut: false)
                .SetDelay(delays[k] + 0.05f)
                .SetTarget(star);
        }
    }
}
