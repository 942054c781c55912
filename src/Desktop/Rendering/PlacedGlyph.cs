namespace Desktop.Rendering;

/// <summary>A glyph placed by text layout: its top-left in units from the rectangle's top-left (y down).</summary>
internal readonly record struct PlacedGlyph(int Codepoint, float X, float Y, bool Bold, int SourceIndex, float Advance);
