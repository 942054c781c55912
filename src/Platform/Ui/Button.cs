/*
 * Turns pointer events into a pressed state and a click action, both gated by IsInteractable.
 */
namespace Platform.Ui;

/// <summary>A control that runs <see cref="OnClick"/> when clicked.</summary>
public sealed class Button : Selectable, IPressHandler, IClickHandler
{
    public UiAction OnClick { get; } = new();

    public void OnPointerDown(PointerEvent pointer) => IsPressed = IsInteractable();

    /// <summary>
    /// Clears without a check, so a control disabled mid-press is still released.
    /// </summary>
    public void OnPointerUp(PointerEvent pointer) => IsPressed = false;

    public void OnPointerClick(PointerEvent pointer)
    {
        if (IsInteractable())
            OnClick.Invoke();
    }
}
