namespace Platform.Ui;

/// <summary>One graphic of this frame's layout, in drawing order, with what its ancestors impose on it.</summary>
public readonly record struct UiDrawItem(Graphic Graphic, float Alpha, UiRect Clip, bool Clipped, bool Raycastable);
