/*
 * Per-axis Vector3 arithmetic that ValueTween calls through its TMath parameter.
 */
using System.Numerics;

namespace Platform.Tweening;

internal readonly struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + ((to - from) * t);

    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;

    /// <summary>
    /// MathF.Round takes midpoints to the even number: 2.5 becomes 2, 3.5 becomes 4.
    /// </summary>
    public static Vector3 Snap(Vector3 value) =>
        new(MathF.Round(value.X), MathF.Round(value.Y), MathF.Round(value.Z));
}
