/*
 * Shows a message by activating its object and starting a routine that sets the text, waits, then
 * deactivates the object again.
 */
using System.Collections;
using Platform.Routines;
using Platform.Scenes;
using Platform.Ui;

namespace Korvit;

/// <summary>A short message that shows for at least a second and then hides itself.</summary>
public class AlertToast : Component
{
    public const float kMinimumDuration = 1.0f;

    private Image? _backgroundImage;
    private float _duration;

    public Text? MessageText { get; internal set; }

    public Image? BackgroundImage => _backgroundImage;

    public void ShowToast(string message, float duration)
    {
        // Activated before the routine starts, since the routine is run by this object's own
        // component.
        SceneObject.SetActive(true);
        StartRoutine(Show(message, duration));
    }

    protected override void OnFirstFrame() => _backgroundImage = SceneObject.GetComponent<Image>();

    private IEnumerator Show(string message, float duration)
    {
        // Raises short durations: 0.3 becomes 1 second, while 2.5 stays 2.5.
        _duration = Math.Max(duration, kMinimumDuration);
        if (MessageText is not null)
            MessageText.Content = message;
        yield return Wait.Seconds(_duration);
        SceneObject.SetActive(false);
    }
}
