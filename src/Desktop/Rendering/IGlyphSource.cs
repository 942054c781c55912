namespace Desktop.Rendering;

/// <summary>Gives the glyph of a codepoint at a rasterisation size; text layout measures through it.</summary>
internal interface IGlyphSource
{
    /// <summary>The rasterisation size used for text drawn <paramref name="pixelSize"/> pixels high.</summary>
    int SizeFor(float pixelSize);

    Glyph Get(int codepoint, int size, bool bold);
}
