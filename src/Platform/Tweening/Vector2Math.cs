/*
 * Per-axis Vector2 arithmetic that ValueTween calls through its TMath parameter.
 */
using System.Numerics;

namespace Platform.Tweening;

internal readonly struct Vector2Math : ITweenMath<Vector2>
{
    /// <summary>
    /// t is not clamped, so an overshooting ease passes the end.
    /// </summary>
    public static Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + ((to - from) * t);

    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;

    public static Vector2 Snap(Vector2 value) => new(MathF.Round(value.X), MathF.Round(value.Y));
}
