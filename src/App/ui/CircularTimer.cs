using Platform.Scenes;
using Platform.Tweening;
using Platform.Ui;

namespace Korvit;

/// <summary>A round gauge that empties over a duration, then runs an action.</summary>
public class CircularTimer : Component
{
    public Image? gaugeImage;

    public void StartTimer(float duration, Action? onComplete)
    {
        if (gaugeImage is null)
            return;
        var gauge = gaugeImage;
        SceneObject.SetActive(true);
        gauge.FillAmount = 1f;
        Engine.Tweens.To(() => gauge.FillAmount, v => gauge.FillAmount = v, 0f, duration)
            .SetTarget(gauge)
            .OnComplete(onComplete);
    }

    /// <summary>Stops every animation of the gauge and hides the timer.</summary>
    public void CancelTimer()
    {
        if (gaugeImage is not null)
            Engine.Tweens.Kill(gaugeImage);
        SceneObject.SetActive(false);
    }
}
