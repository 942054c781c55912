/*
 * Blends, adds and rounds single floats without clamping.
 */
namespace Platform.Tweening;

internal readonly struct FloatMath : ITweenMath<float>
{
    public static float Lerp(float from, float to, float t) => from + ((to - from) * t);

    public static float Add(float a, float b) => a + b;

    /// <summary>
    /// Halves go to the even neighbour: 2.5 becomes 2.
    /// </summary>
    public static float Snap(float value) => MathF.Round(value);
}
