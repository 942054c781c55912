namespace Desktop.Rendering;

/// <summary>
/// One rasterised glyph at one pixel size: where it is in which atlas page and how it sits on the
/// line (offsets and advance in pixels of <see cref="PixelSize"/>, offsets from the line's top).
/// </summary>
internal readonly record struct Glyph(
    int Page,
    int AtlasX,
    int AtlasY,
    int Width,
    int Height,
    float OffsetX,
    float OffsetY,
    float Advance,
    int PixelSize,
    bool Missing);
