/*
 * Immutable rectangle value with derived edges; UiLayout narrows nested clips with Intersect, and
 * UiSystem tests pointer positions with Contains.
 */
using System.Numerics;

namespace Platform.Ui;

/// <summary>An axis-aligned rectangle in canvas units, y up; (X, Y) is its lower-left corner.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(XMax, YMax);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    /// <summary>
    /// All four edges count as inside.
    /// </summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X <= XMax && point.Y >= Y && point.Y <= YMax;

    /// <summary>
    /// Without overlap the size is clamped to 0, not negative: spans 0 to 10 and 20 to 30 give X
    /// 20, Width 0.
    /// </summary>
    public UiRect Intersect(UiRect other)
    {
        var x = Math.Max(X, other.X);
        var y = Math.Max(Y, other.Y);
        var w = Math.Min(XMax, other.XMax) - x;
        var h = Math.Min(YMax, other.YMax) - y;
        return new UiRect(x, y, Math.Max(0, w), Math.Max(0, h));
    }
}
