using Platform.Scenes;

namespace Platform.Ui;

/// <summary>Clips drawing and pointer hits of everything below this element to its rectangle (a scroll viewport).</summary>
public sealed class RectClip : Component
{
}
