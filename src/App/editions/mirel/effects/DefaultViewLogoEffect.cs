/*
 * Plays the intro as a chain of tweens. Init hides both parts and calls AniStart half a second
 * later, which starts the spin, growth and rise together. The end of the rise calls StageStep,
 * whose fall calls it again to start the endless breathing. All tweens carry this component as
 * target, so OnDestroy can end them with one call.
 */
using System.Numerics;
using Platform.Scenes;
using Platform.Tweening;
using Platform.Ui;

namespace Mirel;

/// <summary>
/// The default view's intro: the star spins in five slowing turns while it grows, rises 700 units and
/// falls back with an elastic bounce, the text rises under it; then the star breathes for good.
/// </summary>
public sealed class DefaultViewLogoEffect : Component
{
    private RectBox? m_RtStar;
    private RectBox? m_RtText;
    private int m_N;
    private Vector3 m_Pos;
    private Vector3 m_TextPos;

    /// <summary>Stage of the star's vertical motion: 0, 1, 2.</summary>
    public int Stage => m_N;

    public void Wire(RectBox star, RectBox text) => (m_RtStar, m_RtText) = (star, text);

    public void Init()
    {
        m_RtStar?.SceneObject.SetActive(false);
        m_RtText?.SceneObject.SetActive(false);
        Engine.Tweens.DelayedCall(0.5f, AniStart).SetTarget(this);
    }

    protected override void OnDestroy() => Engine.Tweens.Kill(this);

    private void AniStart()
    {
        if (m_RtStar is not { } star || m_RtText is not { } text)
            return;
        text.SceneObject.SetActive(true);
        star.SceneObject.SetActive(true);
        m_N = 0;
        var tweens = Engine.Tweens;
        // The angle runs from 1800 degrees down to 0, so the star ends upright; at 3 s this
        // outlasts the 1.5 s rise and goes on into the fall.
        tweens.FromTo(1f, 0f, 3f, v => star.SceneObject.LocalEulerAngles = new Vector3(0, 0, v * 1800)).SetEase(Ease.OutQuad).SetTarget(this);
        tweens.FromTo(0f, 1f, 1.5f, v => SetStarY(v * 700)).SetEase(Ease.Linear).OnComplete(StageStep).SetTarget(this);
        // Moves the text from -600 to -300 while the star rises.
        tweens.FromTo(1f, 0f, 1.5f, v => SetTextY((v * -300) - 500 + 200)).SetEase(Ease.Linear).OnComplete(() => SetTextY(-300)).SetTarget(this);
        star.SceneObject.LocalScale = new Vector3(0.1f, 0.1f, 1);
        tweens.To(() => star.SceneObject.LocalScale, s => star.SceneObject.LocalScale = s, new Vector3(1, 1, 1), 1.5f).SetEase(Ease.OutExpo).SetTarget(this);
    }

    private void StageStep()
    {
        var tweens = Engine.Tweens;
        switch (m_N)
        {
            case 0:
                SetStarY(700);
                m_N = 1;
                // Elastic easing carries v past 0 before it settles, so the star dips below its
                // resting place and swings back.
                tweens.FromTo(1f, 0f, 2f, v => SetStarY(v * 700)).SetDelay(0.5f).SetEase(Ease.OutElastic).OnComplete(StageStep).SetTarget(this);
                break;
            case 1:
                SetStarY(0);
                m_N = 2;
                if (m_RtStar is not { } star)
                    return;
                // Bobs 5 units and swells by 5 percent, back and forth without end; it starts
                // about 4 s after AniStart, when the spin and growth tweens have finished.
                tweens.FromTo(0f, 5f, 1f, d => SetStarY(d)).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear).SetTarget(this);
                tweens.FromTo(1f, 1.05f, 1f, s => star.SceneObject.LocalScale = new Vector3(s, s, 1)).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear).SetTarget(this);
                break;
        }
    }

    private void SetStarY(float y)
    {
        m_Pos.Y = y;
        if (m_RtStar is not null)
            m_RtStar.AnchoredPosition = new Vector2(m_Pos.X, y);
    }

    private void SetTextY(float y)
    {
        m_TextPos.Y = y;
        if (m_RtText is not null)
            m_RtText.AnchoredPosition = new Vector2(m_TextPos.X, y);
    }
}
