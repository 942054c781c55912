/*
 * Counts down in a routine that writes a number, waits a second and repeats, with a shared stop
 * flag checked after each wait.
 */
using System.Collections;
using System.Globalization;
using Platform.Routines;
using Platform.Scenes;
using Platform.Ui;

namespace Korvit;

/// <summary>A label that counts down by one each second and then keeps showing the last number.</summary>
public class CountdownText : Component
{
    private Text? _text;
    private bool _stopped;

    public void StartCountDown(int number)
    {
        SceneObject.SetActive(true);
        // Shown at once, so a start of 0 or less, for which the loop never runs, still displays
        // its number.
        Show(number);
        _stopped = false;
        StartRoutine(Count(number));
    }

    public void StopCountDown()
    {
        _stopped = true;
        SceneObject.SetActive(false);
    }

    protected override void OnCreate() => _text = SceneObject.GetComponent<Text>();

    /// <summary>
    /// Hiding the object by other means than StopCountDown also ends the count.
    /// </summary>
    protected override void OnDisable() => _stopped = true;

    private IEnumerator Count(int number)
    {
        var current = number;
        // From 3 it shows 3, 2 and 1, a second each; 0 is not reached.
        for (var round = 0; round < number; round++)
        {
            if (_stopped)
                yield break;
            Show(current);
            current--;
            yield return Wait.Seconds(1);
        }
    }

    private void Show(int number)
    {
        if (_text is not null)
            _text.Content = number.ToString(CultureInfo.InvariantCulture);
    }
}
