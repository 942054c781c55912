using Platform.Graphics;

namespace Platform.Tweening;

internal readonly struct ColorMath : ITweenMath<Color>
{
    // Blended here rather than through Color.Lerp so that overshooting curves never depend on whether that clamps.
    public static Color Lerp(Color from, Color to, float t) => new(
        from.R + ((to.R - from.R) * t),
        from.G + ((to.G - from.G) * t),
        from.B + ((to.B - from.B) * t),
        from.A + ((to.A - from.A) * t));

    public static Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    /// <summary>Colours have no whole units; snapping leaves them as they are.</summary>
    public static Color Snap(Color value) => value;
}
