/*
 * Fades a logo and its caption together by advancing one phase each frame and turning it into an
 * alpha. StartEffect rewinds the phase and shows the holder, StopEffect hides it. While the holder
 * is inactive the phase stands still.
 */
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

namespace Mirel;

/// <summary>A logo and its caption that pulse (1 s in, 1 s out) while their holder is shown.</summary>
public sealed class ARViewLogoEffect : Component
{
    private SceneObject? m_LogoTitle;
    private Image? m_ImageLogo;
    private Text? m_ImageText;
    private Color m_Color = Color.White;
    /// <summary>
    /// Holds the phase in seconds, not the alpha, which is worked out from it each frame.
    /// </summary>
    private float m_Alpha;

    /// <summary>Phase of the pulse in seconds, 0..2.</summary>
    public float Phase => m_Alpha;

    public Color CurrentColor => m_Color;

    public void Wire(SceneObject logoTitle, Image imageLogo, Text imageText) => (m_LogoTitle, m_ImageLogo, m_ImageText) = (logoTitle, imageLogo, imageText);

    public void StartEffect()
    {
        m_Alpha = 0;
        m_LogoTitle?.SetActive(true);
    }

    public void StopEffect()
    {
        if (m_LogoTitle is { ActiveSelf: true })
            m_LogoTitle.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (m_LogoTitle is not { ActiveInHierarchy: true })
            return;
        var phase = m_Alpha + Engine.Time.DeltaTime;
        if (phase > 2)
            phase = 0;
        // A triangle wave: phase 0.25 gives alpha 0.25, and phase 1.5 gives 0.5 on the way down.
        var alpha = phase <= 1 ? phase : 1 - (phase - 1);
        m_Alpha = phase;
        m_Color = m_Color.WithAlpha(alpha);
        if (m_ImageLogo is not null)
            m_ImageLogo.Color = m_Color;
        if (m_ImageText is not null)
            m_ImageText.Color = m_Color;
    }
}
