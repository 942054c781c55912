using Raylib_cs;

namespace Desktop.VideoDemo;

/// <summary>The demo window's dark theme: three greys and one accent.</summary>
internal static class DemoTheme
{
    public static readonly Color Background = new(18, 20, 24, 255);
    public static readonly Color Panel = new(34, 37, 44, 255);
    public static readonly Color Raised = new(52, 56, 66, 255);
    public static readonly Color Text = new(225, 228, 235, 255);
    public static readonly Color Dim = new(140, 146, 158, 255);
    public static readonly Color Accent = new(64, 156, 255, 255);

    /// <summary>The ASCII glyphs plus every character of <paramref name="extra"/> (file names may be Korean).</summary>
    public static Font LoadFont(string? file, int size, string extra)
    {
        if (file is null)
            return Raylib.GetFontDefault();
        var codepoints = Enumerable.Range(32, 95).Concat(extra.EnumerateRunes().Select(r => r.Value)).Distinct().ToArray();
        var font = Raylib.LoadFontEx(file, size, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }
}
