using Platform.Graphics;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>
/// Base of the controls: whether it responds (its own switch and every canvas group above it),
/// and the look of its target graphic while pressed or disabled.
/// </summary>
public abstract class Selectable : Component
{
    private static readonly Color _normal = new(1, 1, 1, 1);
    private static readonly Color _pressedTint = new(0.78f, 0.78f, 0.78f, 1);
    private static readonly Color _disabledTint = new(1, 1, 1, 0.45f);
    private RectBox? _rect;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the control's state; by default the one on the same object.</summary>
    public Graphic? TargetGraphic { get; set; }

    public RectBox RectBox => _rect ??= SceneObject.GetComponent<RectBox>() ?? SceneObject.AddComponent<RectBox>();

    /// <summary>True while a press that began on this control is held.</summary>
    public bool IsPressed { get; protected set; }

    public bool IsInteractable() => Interactable && IsActiveAndEnabled && RectBox.GroupInteractable;

    protected override void OnCreate()
    {
        TargetGraphic ??= SceneObject.GetComponent<Graphic>();
        _ = RectBox;
    }

    protected override void OnDisable() => IsPressed = false;

    protected override void OnUpdate()
    {
        if (TargetGraphic is { } graphic)
            graphic.StateTint = !IsInteractable() ? _disabledTint : IsPressed ? _pressedTint : _normal;
    }
}
