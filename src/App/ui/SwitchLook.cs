using System.Numerics;
using Platform.Scenes;
using Platform.Ui;

namespace Korvit;

/// <summary>
/// Keeps an on/off switch's track colour and knob position in step with its value, however the value
/// was set (a click, or a screen setting it without notifying).
/// </summary>
public sealed class SwitchLook : Component
{
    private bool? _shown;

    internal Toggle Toggle { get; set; } = null!;

    internal Image Track { get; set; } = null!;

    internal Image Knob { get; set; } = null!;

    protected override void OnEnable() => Apply();

    protected override void OnUpdate() => Apply();

    private void Apply()
    {
        var isOn = Toggle.IsOn;
        if (_shown == isOn)
            return;
        _shown = isOn;
        Track.Color = isOn ? UiKit.Accent : UiKit.Raised;
        Knob.Color = isOn ? Platform.Graphics.Color.White : UiKit.TextSecondary;
        var knob = Knob.RectBox;
        knob.SetAnchors(new Vector2(isOn ? 1 : 0, 0.5f), new Vector2(isOn ? 1 : 0, 0.5f));
        knob.Pivot = new Vector2(isOn ? 1 : 0, 0.5f);
        knob.AnchoredPosition = new Vector2(isOn ? -8 : 8, 0);
    }
}
