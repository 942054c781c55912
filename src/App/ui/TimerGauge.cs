/*
 * Refills a bar image and tweens it down to empty, with the image as the tween's target so that a
 * cancel can find and kill it.
 */
using Platform.Scenes;
using Platform.Tweening;
using Platform.Ui;

namespace Korvit;

/// <summary>A bar gauge that empties over a time.</summary>
public class TimerGauge : Component
{
    public Image? GaugeImage { get; internal set; }

    public void SetActive(float time)
    {
        if (GaugeImage is not { } gauge)
            return;
        SceneObject.SetActive(true);
        // Refills the bar after a cancelled run left it part empty.
        gauge.FillAmount = 1f;
        Engine.Tweens.To(() => gauge.FillAmount, v => gauge.FillAmount = v, 0f, time).SetTarget(gauge);
    }

    public void CancelTimer(bool hide)
    {
        if (GaugeImage is not null)
            Engine.Tweens.Kill(GaugeImage);
        SceneObject.SetActive(!hide);
    }
}
