using System.Globalization;

namespace Platform.Graphics;

/// <summary>A linear RGBA colour with components in 0…1 (values outside are kept, not clamped).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1f, 1f, 1f, 1f);

    public static Color Black => new(0f, 0f, 0f, 1f);

    /// <summary>Fully transparent black.</summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' is optional; hex digits in either case).</summary>
    /// <exception cref="FormatException">The text is not one of those forms.</exception>
    public static Color FromHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var digits = hex.AsSpan().Trim();
        if (digits.StartsWith("#"))
            digits = digits[1..];
        if (digits.Length is not (6 or 8))
            throw new FormatException($"Not a #RRGGBB or #RRGGBBAA colour: \"{hex}\"");
        return new Color(
            Channel(digits[0..2], hex),
            Channel(digits[2..4], hex),
            Channel(digits[4..6], hex),
            digits.Length == 8 ? Channel(digits[6..8], hex) : 1f);
    }

    /// <summary>Blends from <paramref name="a"/> to <paramref name="b"/>; <paramref name="t"/> is clamped to 0…1.</summary>
    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>Blends without clamping <paramref name="t"/>, so overshooting curves overshoot the colour too.</summary>
    public static Color LerpUnclamped(Color a, Color b, float t) => new(
        a.R + ((b.R - a.R) * t),
        a.G + ((b.G - a.G) * t),
        a.B + ((b.B - a.B) * t),
        a.A + ((b.A - a.A) * t));

    /// <summary>The same colour with another opacity.</summary>
    public Color WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>"#RRGGBBAA", components clamped to 0…1 and rounded.</summary>
    public string ToHex() => string.Create(CultureInfo.InvariantCulture, $"#{Byte(R):X2}{Byte(G):X2}{Byte(B):X2}{Byte(A):X2}");

    private static float Channel(ReadOnlySpan<char> pair, string hex) =>
        byte.TryParse(pair, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value)
            ? value / 255f
            : throw new FormatException($"Not a #RRGGBB or #RRGGBBAA colour: \"{hex}\"");

    private static int Byte(float component) => (int)MathF.Round(Math.Clamp(component, 0f, 1f) * 255f);
}
