using Platform.Scenes;

namespace Platform.Ui;

/// <summary>Keeps the rectangle at <see cref="AspectRatio"/> (width ÷ height) by deriving one side from the other at layout.</summary>
public sealed class RatioFitter : Component
{
    public RatioFitMode Mode { get; set; }

    public float AspectRatio { get; set; } = 1f;

    internal void Apply(RectBox box, UiRect parentRect)
    {
        if (Mode == RatioFitMode.None || !(AspectRatio > 0))
            return;
        if (Mode == RatioFitMode.WidthControlsHeight)
        {
            var width = (box.AnchorMax.X - box.AnchorMin.X) * parentRect.Width + box.SizeDelta.X;
            box.SetSize(1, width / AspectRatio, parentRect.Height);
        }
        else
        {
            var height = (box.AnchorMax.Y - box.AnchorMin.Y) * parentRect.Height + box.SizeDelta.Y;
            box.SetSize(0, height * AspectRatio, parentRect.Width);
        }
    }
}
