using System.Numerics;
using Platform.Input;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>
/// Turns the pointer of each frame into element events. A press goes to the topmost element that
/// catches the pointer: the nearest press, click and drag handlers at or above it are remembered.
/// Moving past <see cref="DragThreshold"/> starts a drag; a drag taken by another element than the
/// pressed one ends that press and cancels its click. The release clicks when it is over the
/// pressed element. The wheel goes to the nearest scroll handler under the pointer.
/// A press on anything but the focused text input takes the keyboard focus away.
/// </summary>
internal sealed class PointerDispatcher
{
    public const float DragThreshold = 12f;

    private readonly UiSystem _system;
    private readonly PointerEvent _event = new();
    private IPressHandler? _press;
    private IClickHandler? _click;
    private IDragHandler? _drag;
    private bool _dragging;
    private Vector2 _last;

    public PointerDispatcher(UiSystem system) => _system = system;

    public void Process(Vector2 position, InputState input)
    {
        _event.Position = position;
        _event.Delta = Vector2.Zero;
        _event.ScrollDelta = 0;

        if (input.PointerPressed)
            Press(position);

        if (input.PointerHeld && _drag is not null)
            Move(position);

        if (input.PointerReleased)
            Release(position);

        if (input.Wheel != 0 && _system.Raycast(position) is { } hit
            && Find<IScrollHandler>(hit.SceneObject) is { } scroll)
        {
            _event.ScrollDelta = input.Wheel;
            scroll.OnScroll(_event);
        }
    }

    private void Press(Vector2 position)
    {
        Cancel();
        var hit = _system.Raycast(position)?.SceneObject;
        _event.PressPosition = position;
        _last = position;
        if (_system.Focused is { } focused && (hit is null || !IsWithin(hit, focused.SceneObject)))
            _system.Focus(null);
        if (hit is null)
            return;
        _press = Find<IPressHandler>(hit);
        _click = Find<IClickHandler>(hit);
        _drag = Find<IDragHandler>(hit);
        _press?.OnPointerDown(_event);
    }

    private void Move(Vector2 position)
    {
        if (!IsLive(_drag))
        {
            _drag = null;
            return;
        }
        if (!_dragging)
        {
            if (Vector2.Distance(position, _event.PressPosition) < DragThreshold)
                return;
            _dragging = true;
            _last = _event.PressPosition;
            if (!ReferenceEquals(_drag, _press))
            {
                if (IsLive(_press))
                    _press!.OnPointerUp(_event);
                _press = null;
            }
            if (!ReferenceEquals(_drag, _click))
                _click = null;
            _drag!.OnBeginDrag(_event);
        }
        if (position != _last)
        {
            _event.Delta = position - _last;
            _last = position;
            _drag!.OnDrag(_event);
        }
    }

    private void Release(Vector2 position)
    {
        if (IsLive(_press))
            _press!.OnPointerUp(_event);
        if (IsLive(_click) && _system.Raycast(position) is { } hit && IsWithin(hit.SceneObject, ((Component)_click!).SceneObject))
            _click!.OnPointerClick(_event);
        if (_dragging && IsLive(_drag))
            _drag!.OnEndDrag(_event);
        _press = null;
        _click = null;
        _drag = null;
        _dragging = false;
    }

    /// <summary>Ends a press whose release never came (the pointer went down again).</summary>
    private void Cancel()
    {
        _click = null;
        if (_press is not null || _drag is not null)
            Release(_last);
    }

    private static bool IsLive(object? handler) => handler is Component { IsActiveAndEnabled: true };

    private static bool IsWithin(SceneObject obj, SceneObject ancestor)
    {
        for (var current = obj; current is not null; current = current.Parent)
        {
            if (current == ancestor)
                return true;
        }
        return false;
    }

    private static T? Find<T>(SceneObject from)
        where T : class
    {
        for (var current = from; current is not null; current = current.Parent)
        {
            foreach (var component in current.Components)
            {
                if (component is T handler && component.IsActiveAndEnabled)
                    return handler;
            }
        }
        return null;
    }
}
