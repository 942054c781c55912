using Platform.Logging;
using Platform.Scenes;
using Platform.Ui;
using Platform.Video;

namespace Solenne;

/// <summary>
/// Seeks a video player to its slider's value when the pointer is released over the slider, but only
/// while something listens to <see cref="EndDrag"/>; with no listener a release does nothing.
/// </summary>
public sealed class VideoSliderDrag : Component
{
    private Slider? _slider;

    public VideoPlayer? VideoPlayer { get; set; }

    /// <summary>Listeners take the slider's value; the component itself never raises it.</summary>
    public event Action<float>? EndDrag;

    protected override void OnEnable()
    {
        _slider = SceneObject.GetComponent<Slider>();
        _slider?.Released.AddListener(OnPointerUp);
    }

    protected override void OnDisable() => _slider?.Released.RemoveListener(OnPointerUp);

    public void OnPointerUp()
    {
        if (EndDrag is null || _slider is null || VideoPlayer is null || !IsPointerOver(_slider))
            return;
        Log.Info("> OnPointerUp ({0} -> {1}) ", VideoPlayer.Time, _slider.Value);
        VideoPlayer.Time = _slider.Value;
    }

    private bool IsPointerOver(Slider slider)
    {
        var ui = UiSystem.Of(Engine);
        return slider.RectBox.ContainsCanvasPoint(ui.Viewport.WindowToCanvas(Engine.Input.PointerPosition));
    }
}
