using Platform.Graphics;

namespace Platform.Tweening;

internal readonly struct ColorMath : ITweenMath<Color>
{
    public static Color Lerp(Color from, Color to, float t) => Color.LerpUnclamped(from, to, t);

    public static Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    /// <summary>Colours have no whole units; snapping leaves them as they are.</summary>
    public static Color Snap(Color value) => value;
}
