using System.Numerics;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>
/// Scrolls a content rectangle vertically inside a clipping viewport, by drag (with a little
/// inertia after release) and by the mouse wheel. The content hangs from the viewport's top: its
/// vertical anchored position is 0 at the top and grows as the user scrolls down, up to the
/// content's overhang. Screens reset it to 0 to start at the top.
/// </summary>
public sealed class ScrollView : Component, IDragHandler, IScrollHandler
{
    private Vector2 _velocity;
    private bool _dragging;

    public RectBox? Viewport { get; set; }

    public RectBox? Content { get; set; }

    public bool Vertical { get; set; } = true;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 120f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed left after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>How far the content can move: its height beyond the viewport's.</summary>
    public float MaxScroll =>
        Content is null || Viewport is null ? 0 : Math.Max(0, Content.Rect.Height - Viewport.Rect.Height);

    public void ScrollToTop()
    {
        _velocity = Vector2.Zero;
        if (Content is not null)
            Content.AnchoredPosition = Content.AnchoredPosition with { Y = 0 };
    }

    public void OnBeginDrag(PointerEvent pointer)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEvent pointer)
    {
        if (!Vertical || Content is null)
            return;
        MoveBy(pointer.Delta.Y);
        var dt = Engine.Time.UnscaledDeltaTime;
        if (dt > 0)
            _velocity = Vector2.Lerp(_velocity, new Vector2(0, pointer.Delta.Y / dt), 0.5f);
    }

    public void OnEndDrag(PointerEvent pointer) => _dragging = false;

    public void OnScroll(PointerEvent pointer)
    {
        if (!Vertical || Content is null)
            return;
        _velocity = Vector2.Zero;
        MoveBy(-pointer.ScrollDelta * ScrollSensitivity);
    }

    protected override void OnUpdate()
    {
        if (_dragging || Content is null)
            return;
        if (!Inertia || _velocity.LengthSquared() < 1f)
        {
            _velocity = Vector2.Zero;
            Clamp();
            return;
        }
        var dt = Engine.Time.UnscaledDeltaTime;
        MoveBy(_velocity.Y * dt);
        _velocity *= MathF.Pow(DecelerationRate, dt);
    }

    protected override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    private void MoveBy(float dy)
    {
        var y = Content!.AnchoredPosition.Y + dy;
        var clamped = Math.Clamp(y, 0, MaxScroll);
        if (clamped != y)
            _velocity = Vector2.Zero;
        Content.AnchoredPosition = Content.AnchoredPosition with { Y = clamped };
    }

    private void Clamp()
    {
        var y = Content!.AnchoredPosition.Y;
        var clamped = Math.Clamp(y, 0, MaxScroll);
        if (clamped != y)
            Content.AnchoredPosition = Content.AnchoredPosition with { Y = clamped };
    }
}
