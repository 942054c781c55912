using System.Numerics;
using Platform.Graphics;
using Platform.Ui;

namespace Korvit;

/// <summary>
/// The scene's one loading overlay: a full-screen background that swallows every tap, and a
/// spinner turning at <see cref="RotateSpeed"/> degrees a second (clockwise by default) in fixed steps.
/// Never on the window stack; the manager shows and hides it.
/// </summary>
public class LoadingWindow : BaseWindow
{
    private RectBox? _rectComponent;

    public Image? Background { get; internal set; }

    public Image? Spinner { get; internal set; }

    public float RotateSpeed { get; internal set; } = -300f;

    public Color BackgroundColor { get; internal set; } = new(0, 0, 0, 0.6f);

    public void SetNormalMode()
    {
        SceneObject.SetActive(true);
        Spinner?.SceneObject.SetActive(true);
        if (Background is not null)
            Background.Color = BackgroundColor;
    }

    /// <summary>No spinner and an invisible background that still blocks input.</summary>
    public void SetTransparent()
    {
        Spinner?.SceneObject.SetActive(false);
        if (Background is not null)
            Background.Color = Background.Color with { A = 0 };
    }

    protected override void OnFirstFrame() => _rectComponent = Spinner?.RectBox;

    protected override void OnFixedStep()
    {
        if (_rectComponent is null)
            return;
        var spinner = _rectComponent.SceneObject;
        var turn = RotateSpeed * Engine.Time.FixedDeltaTime * MathF.PI / 180f;
        spinner.LocalRotation = Quaternion.Normalize(spinner.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn));
    }
}
