using Korvit;
using Platform.Graphics;
using Platform.Tweening;
using Platform.Ui;

namespace ArCommon;

/// <summary>The AR warning of the start-up: each time it is shown its texts fade from clear to black in 1.2 s.</summary>
public sealed class ViewWarningsOfAR : BaseWindow
{
    private const float FadeSeconds = 1.2f;

    private Text[] _warningTexts = [];

    public void Wire(Text[] warningTexts) => _warningTexts = warningTexts;

    public override void OnUIViewShown(object? param)
    {
        foreach (var text in _warningTexts)
        {
            text.Color = new Color(1, 1, 1, 0);
            Engine.Tweens.To(() => text.Color, c => text.Color = c, Color.Black, FadeSeconds).SetTarget(text);
        }
    }
}
