using System.Collections;
using System.Numerics;
using Platform.Routines;
using Platform.Scenes;
using Platform.Tweening;
using Platform.Ui;

namespace Solenne;

/// <summary>
/// The splash: the logo drops from far above with a bounce (1.8 s), spins twice about its vertical
/// axis (1 s), and about 3.6 s after the first frame the main scene replaces the splash. The canvas
/// is flat, so the spin shows as the logo's width following the cosine of the angle.
/// </summary>
public sealed class Splash : Component
{
    public static readonly Vector2 START_POINT = new(0, 2500);
    public static readonly Vector2 END_POINT = new(0, 290);

    private RectBox? _logoTransform;
    private Sequence? _drop;

    /// <summary>The logo's angle about its vertical axis, in degrees.</summary>
    public float SpinAngle { get; private set; }

    public void Wire(RectBox logoTransform) => _logoTransform = logoTransform;

    protected override void OnFirstFrame() => StartRoutine(Run());

    protected override void OnDestroy() => _drop?.Kill();

    private IEnumerator Run()
    {
        if (_logoTransform is { } logo)
        {
            _drop = Engine.Tweens.Sequence();
            _drop.Append(Engine.Tweens.To(() => logo.AnchoredPosition, p => logo.AnchoredPosition = p, END_POINT, 1.8f))
                .SetEase(Ease.OutBounce)
                .SetAutoKill(false)
                .OnStart(() => logo.AnchoredPosition = START_POINT);
        }
        yield return Wait.Seconds(2.3);
        if (_logoTransform is { } spinning)
        {
            Engine.Tweens.FromTo(0f, 720f, 1f, angle =>
            {
                SpinAngle = angle;
                spinning.SceneObject.LocalScale = new Vector3(MathF.Cos(angle * MathF.PI / 180f), 1, 1);
            }).SetEase(Ease.OutCubic).SetTarget(spinning);
        }
        yield return Wait.Seconds(1.3);
        Engine.Scenes.Load(Consts.MAIN_SCENE);
    }
}
