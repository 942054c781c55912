using Platform.Scenes;
using Platform.Tweening;
using Platform.Ui;

namespace Korvit;

/// <summary>
/// Blinks an image between full and dimmed opacity every half second. A blink always runs 200
/// half-second steps (100 s); the duration passed to <see cref="Blink"/> is not applied.
/// </summary>
public class ImageBlinker : Component
{
    public Image? targetImage;
    public float m_alpha;
    public int m_count;
    public Tween? m_tween;
    public bool m_isBlink;

    public void Blink(float duration)
    {
        SceneObject.SetActive(true);
        m_count = 100;
        m_tween?.Kill();
        m_isBlink = false;
        m_tween = Engine.Tweens.FromTo(0f, 1f, 0.5f, _ => { })
            .SetLoops(m_count * 2)
            .SetTarget(this)
            .OnStepComplete(Toggle)
            .OnComplete(() => SetOpacity(1f));
        SetOpacity(1f);
    }

    public void CancelBlink()
    {
        m_tween?.Kill();
        m_tween = null;
        SceneObject.SetActive(false);
    }

    private void Toggle()
    {
        m_isBlink = !m_isBlink;
        SetOpacity(m_isBlink ? m_alpha : 1f);
    }

    private void SetOpacity(float alpha)
    {
        if (targetImage is not null)
            targetImage.Alpha = alpha;
    }
}
