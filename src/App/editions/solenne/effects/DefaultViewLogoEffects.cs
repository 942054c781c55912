/*
 * Runs once from the first frame as a routine that hides the wired letters, builds the circle's
 * tween sequence, then launches the two letter tasks without awaiting them. Fixed waits alone pace
 * the stages, so Wire must be called before the first frame, when the routine starts reading the
 * arrays and the image.
 */
using System.Collections;
using System.Numerics;
using Korvit;
using Platform.Graphics;
using Platform.Routines;
using Platform.Scenes;
using Platform.Tasks;
using Platform.Tweening;
using Platform.Ui;

namespace Solenne;

/// <summary>
/// The default view's intro: after 0.5 s the circle fades in and turns once, then the artist-name
/// letters appear one by one, then the title letters, faster. While it runs in front, the back key quits.
/// </summary>
public sealed class DefaultViewLogoEffects : Component
{
    private float _intervalSolenneLetters = 0.2f;
    private RectBox[] _solenneLetters = [];
    private RectBox[] _titleLetters = [];
    private Image? _circleImage;
    private Sequence? _circle;

    public float IntervalSolenneLetters { get => _intervalSolenneLetters; set => _intervalSolenneLetters = value; }

    public void Wire(RectBox[] solenneLetters, RectBox[] titleLetters, Image circleImage) =>
        (_solenneLetters, _titleLetters, _circleImage) = (solenneLetters, titleLetters, circleImage);

    /// <summary>Shows the targets one after another, <paramref name="delay"/> seconds apart (scaled time).</summary>
    public static async Task ShowTittleLettersAsync(IReadOnlyList<RectBox> targets, float delay)
    {
        // Hides the targets here too, so a caller need not have done so; an empty list only waits.
        foreach (var target in targets)
            target.SceneObject.SetActive(false);
        await Frames.NextFrame();
        await Frames.Delay(0.1);
        foreach (var target in targets)
        {
            target.SceneObject.SetActive(true);
            await Frames.Delay(delay);
        }
    }

    protected override void OnFirstFrame() => StartRoutine(Intro());

    protected override void OnUpdate()
    {
        if (Engine.Screen.BackPressed && UiManager.Current?.TopWindow == SceneObject.GetComponentInParent<BaseWindow>())
            Engine.Screen.Quit();
    }

    /// <summary>
    /// The sequence has auto-kill off, so it is ended here rather than on completion.
    /// </summary>
    protected override void OnDestroy() => _circle?.Kill();

    private IEnumerator Intro()
    {
        // Both groups go dark now; otherwise the title would stay visible until its own task
        // starts about 3 s in.
        foreach (var letter in _solenneLetters.Concat(_titleLetters))
            letter.SceneObject.SetActive(false);
        if (_circleImage is { } circle)
        {
            var holder = circle.SceneObject;
            _circle = Engine.Tweens.Sequence();
            // Appended steps run in turn: 0.5 s delay, then 2 s for fade and turn together, with
            // the ease set on the whole sequence.
            _circle.Append(Engine.Tweens.To(() => circle.Color, c => circle.Color = c, Color.White, 1f))
                .Append(Engine.Tweens.FromTo(0f, 360f, 1f, z => holder.LocalEulerAngles = new Vector3(0, 0, z)))
                .SetDelay(0.5f)
                .SetEase(Ease.OutQuart)
                .SetAutoKill(false)
                .OnStart(() => circle.Color = Color.Clear);
        }
        yield return Wait.Seconds(1.5);
        ShowTittleLettersAsync(_solenneLetters, _intervalSolenneLetters).Forget("artist letters");
        yield return Wait.Seconds(1.5);
        // With the default 0.2 s, title letters come 0.12 s apart. The eighth artist letter is due
        // about 0.1 + 7 × 0.2 = 1.5 s into its task, so a longer name overlaps the title.
        ShowTittleLettersAsync(_titleLetters, _intervalSolenneLetters * 0.6f).Forget("title letters");
    }
}
