using System.Numerics;

namespace Platform.Ui;

/// <summary>
/// A horizontal value control. Pressing sets the value under the pointer and dragging follows it;
/// the fill rectangle grows to the value and the handle sits on it. Press, release and the start and
/// end of a drag are told to listeners (a video player pauses while the user seeks).
/// </summary>
public sealed class Slider : Selectable, IPressHandler, IDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;

    public UiAction<float> OnValueChanged { get; } = new();

    public UiAction Pressed { get; } = new();

    public UiAction Released { get; } = new();

    public UiAction DragBegan { get; } = new();

    public UiAction DragEnded { get; } = new();

    /// <summary>Grows from the left to the value (its right anchor follows it).</summary>
    public RectBox? FillRect { get; set; }

    /// <summary>Sits on the value (both horizontal anchors follow it).</summary>
    public RectBox? HandleRect { get; set; }

    public bool WholeNumbers { get; set; }

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            Set(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, notify: true);
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0 : (_value - _min) / (_max - _min);
        set => Value = _min + Math.Clamp(value, 0f, 1f) * (_max - _min);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public void OnPointerDown(PointerEvent pointer)
    {
        if (!IsInteractable())
            return;
        IsPressed = true;
        Pressed.Invoke();
        FollowPointer(pointer.Position);
    }

    public void OnPointerUp(PointerEvent pointer)
    {
        if (!IsPressed)
            return;
        IsPressed = false;
        Released.Invoke();
    }

    public void OnBeginDrag(PointerEvent pointer)
    {
        if (IsInteractable())
            DragBegan.Invoke();
    }

    public void OnDrag(PointerEvent pointer)
    {
        if (IsInteractable())
            FollowPointer(pointer.Position);
    }

    public void OnEndDrag(PointerEvent pointer) => DragEnded.Invoke();

    private void FollowPointer(Vector2 canvasPoint)
    {
        var track = FillRect?.SceneObject.Parent?.GetComponent<RectBox>() ?? RectBox;
        if (!track.CanvasToLocal(canvasPoint, out var local) || track.Rect.Width <= 0)
            return;
        NormalizedValue = (local.X - track.Rect.X) / track.Rect.Width;
    }

    private void Set(float value, bool notify)
    {
        var (low, high) = _min <= _max ? (_min, _max) : (_max, _min);
        value = Math.Clamp(float.IsFinite(value) ? value : low, low, high);
        if (WholeNumbers)
            value = MathF.Round(value);
        var changed = value != _value;
        _value = value;
        UpdateVisuals();
        if (changed && notify)
            OnValueChanged.Invoke(value);
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        if (FillRect is not null)
            FillRect.AnchorMax = FillRect.AnchorMax with { X = t };
        if (HandleRect is not null)
            HandleRect.SetAnchors(HandleRect.AnchorMin with { X = t }, HandleRect.AnchorMax with { X = t });
    }
}
