using Platform.Scenes;
using Platform.Ui;

namespace Korvit;

/// <summary>
/// A slider that runs down from 1 to 0 over a time, optionally after a delay, then runs an action.
/// Its per-frame updates are off until a timer runs.
/// </summary>
public class TimeSlider : Component
{
    public float sliderTime;
    public float leftTime;
    public Action? onCompleteCallback;

    public Slider? SliderControl { get; internal set; }

    public float Value
    {
        get => SliderControl?.Value ?? 0f;
        set
        {
            if (SliderControl is not null)
                SliderControl.Value = value;
        }
    }

    public void StartTimer(float delay, float time, Action? onComplete)
    {
        SliderControl ??= SceneObject.GetComponent<Slider>();
        onCompleteCallback = onComplete;
        sliderTime = time;
        leftTime = time;
        if (delay > 0)
            Engine.Tweens.DelayedCall(delay, () => Enabled = true);
        else
            Enabled = true;
    }

    /// <summary>Stops the run-down; the time left stays.</summary>
    public void StopTimer() => Enabled = false;

    protected override void OnCreate() => Enabled = false;

    protected override void OnUpdate()
    {
        leftTime -= Engine.Time.DeltaTime;
        Value = sliderTime > 0 ? leftTime / sliderTime : 0f;
        if (leftTime > 0)
            return;
        leftTime = 0;
        Value = 0;
        Enabled = false;
        onCompleteCallback?.Invoke();
    }
}
