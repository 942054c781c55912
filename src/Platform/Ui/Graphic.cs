using Platform.Graphics;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>
/// Something drawn in a UI element's rectangle. One per object. <see cref="RaycastTarget"/> makes
/// the element catch pointer events (and hide what lies below it from them).
/// </summary>
public abstract class Graphic : Component
{
    private RectBox? _rect;

    public Color Color { get; set; } = new(1, 1, 1, 1);

    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplies <see cref="Color"/> while drawing; buttons darken it while pressed.</summary>
    public Color StateTint { get; set; } = new(1, 1, 1, 1);

    public RectBox RectBox => _rect ??= SceneObject.GetComponent<RectBox>() ?? SceneObject.AddComponent<RectBox>();

    /// <summary>Opacity, keeping the colour.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    protected override void OnCreate() => _ = RectBox;
}
