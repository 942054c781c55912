using System.Numerics;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>
/// The rectangle of a UI element, placed in its parent's rectangle: anchors (fractions of the
/// parent), a pivot (fraction of itself), an anchored position (pivot's offset from the anchor
/// point) and a size offset (added to the anchors' span; for unstretched anchors it is the size).
/// Units are canvas units, y up. The layout pass computes <see cref="Rect"/> and
/// <see cref="LocalToCanvas"/> each frame; the object's local scale and its turn about the axis
/// facing the viewer apply around the pivot.
/// </summary>
public sealed class RectBox : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => _anchorMin = value;
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => _anchorMax = value;
    }

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The computed rectangle relative to the pivot (x, y = its lower-left corner).</summary>
    public UiRect Rect { get; private set; }

    /// <summary>Maps points of <see cref="Rect"/> to canvas units.</summary>
    public Matrix3x2 LocalToCanvas { get; private set; } = Matrix3x2.Identity;

    /// <summary>The frame of the last layout that reached this element; stale elements are neither drawn nor hit.</summary>
    public long LayoutFrame { get; internal set; } = -1;

    /// <summary>False when a canvas group above switches its controls off.</summary>
    public bool GroupInteractable { get; internal set; } = true;

    /// <summary>Sets both anchors at once.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        _anchorMin = min;
        _anchorMax = max;
    }

    /// <summary>Changes the size along one axis without moving the anchors (the size offset absorbs it).</summary>
    public void SetSize(int axis, float size, float parentSize)
    {
        var span = (axis == 0 ? _anchorMax.X - _anchorMin.X : _anchorMax.Y - _anchorMin.Y) * parentSize;
        SizeDelta = axis == 0 ? SizeDelta with { X = size - span } : SizeDelta with { Y = size - span };
    }

    /// <summary>Turns a canvas point into this element's local rectangle coordinates; false when the matrix is singular.</summary>
    public bool CanvasToLocal(Vector2 canvasPoint, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToCanvas, out var inverse))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(canvasPoint, inverse);
        return true;
    }

    public bool ContainsCanvasPoint(Vector2 canvasPoint) =>
        CanvasToLocal(canvasPoint, out var local) && Rect.Contains(local);

    /// <summary>The axis-aligned bounds of the rectangle in canvas units.</summary>
    public UiRect CanvasBounds()
    {
        var r = Rect;
        var m = LocalToCanvas;
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var c = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Places this rectangle in its parent's; the parent's rect and matrix are final.</summary>
    internal void Layout(UiRect parentRect, Matrix3x2 parentToCanvas)
    {
        var size = parentRect.Size;
        var anchorLow = parentRect.Min + size * _anchorMin;
        var anchorHigh = parentRect.Min + size * _anchorMax;
        var own = anchorHigh - anchorLow + SizeDelta;
        var pivotAt = Vector2.Lerp(anchorLow, anchorHigh, Pivot) + AnchoredPosition;
        Rect = new UiRect(-Pivot.X * own.X, -Pivot.Y * own.Y, own.X, own.Y);

        var scale = SceneObject.LocalScale;
        var turned = Vector3.Transform(Vector3.UnitX, SceneObject.LocalRotation);
        var angle = MathF.Atan2(turned.Y, turned.X);
        var local = Matrix3x2.CreateScale(scale.X, scale.Y);
        if (MathF.Abs(angle) > 1e-6f)
            local *= Matrix3x2.CreateRotation(angle);
        local *= Matrix3x2.CreateTranslation(pivotAt);
        LocalToCanvas = local * parentToCanvas;
    }

    /// <summary>Makes this the canvas's root rectangle.</summary>
    internal void LayoutAsRoot(float width, float height)
    {
        _anchorMin = _anchorMax = Vector2.Zero;
        Pivot = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(width, height);
        Rect = new UiRect(0, 0, width, height);
        LocalToCanvas = Matrix3x2.Identity;
    }
}
