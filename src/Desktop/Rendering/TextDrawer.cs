/*
 * Turns a UI text into textured quads for TriangleBatch. Draw picks an atlas size, brings the
 * text's cached TextLayout up to date, emits quads for the visible glyphs and, when an input is
 * passed, adds the caret. Layout positions run down from the rectangle's top while the quads use y
 * up, so Draw subtracts them from YMax; toPixels then maps units to pixels.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Ui;
using Raylib_cs;
using UiText = Platform.Ui.Text;

namespace Desktop.Rendering;

/// <summary>
/// Draws texts glyph by glyph from the atlas. Each text keeps its layout until its content, size
/// or box changes. A focused input's text slides left to keep the caret in view, and the caret
/// blinks twice a second. A codepoint the font lacks shows as an empty box.
/// </summary>
internal sealed class TextDrawer
{
    /// <summary>
    /// One full on-and-off cycle, in the unit of the now argument.
    /// </summary>
    private const double BlinkPeriod = 1.0;

    private readonly GlyphAtlas _glyphs;
    /// <summary>
    /// Weak keys let a layout be collected together with its text, so no removal step is needed.
    /// </summary>
    private readonly ConditionalWeakTable<UiText, TextLayout> _layouts = [];

    public TextDrawer(GlyphAtlas glyphs) => _glyphs = glyphs;

    public void Draw(UiText text, UiRect rect, in Matrix3x2 toPixels, float pixelScale, Color color,
        TextInput? input, double now, uint white)
    {
        // Font size 20 at scale 1.5 needs 30 pixels and takes the 32 atlas size; k below is then
        // 20 / 32 = 0.625 units per atlas pixel.
        var size = _glyphs.SizeFor(text.FontSize * pixelScale);
        var layout = _layouts.GetValue(text, static _ => new TextLayout());
        layout.Update(_glyphs, text.Content, text.RichText, text.Bold, text.FontSize, size, rect.Width, rect.Height,
            text.Alignment, text.Wrap && input is null, text.LineSpacing);

        var k = text.FontSize / size;
        var shift = 0f;
        var caretX = 0f;
        if (input is not null)
        {
            caretX = layout.CaretX(input.CaretPosition, AlignedEmptyX(text.Alignment, rect.Width));
            // Zero until the caret plus a small margin passes the right edge, then negative. Width
            // 100, font size 20 and caret at 120 give 100 - 120 - 3 = -23, which puts the caret at
            // 97.
            shift = Math.Min(0, rect.Width - caretX - text.FontSize * 0.15f);
        }

        var glyphs = layout.Glyphs;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var placed = glyphs[i];
            if (placed.Codepoint == ' ')
                continue;
            var x = rect.X + placed.X + shift;
            // Glyphs crossing the field's edge by more than half a unit are dropped whole, since
            // nothing here clips them.
            if (input is not null && (x < rect.X - 0.5f || x + placed.Advance > rect.XMax + 0.5f))
                continue; // scrolled out of the field
            var glyph = _glyphs.Get(placed.Codepoint, size, placed.Bold);
            if (glyph.Missing)
            {
                Box(x + placed.Advance * 0.1f, rect.YMax - placed.Y - text.FontSize * 0.85f, placed.Advance * 0.8f,
                    text.FontSize * 0.75f, Math.Max(1f, text.FontSize / 16f), toPixels, color, white);
                continue;
            }
            // A glyph without a picture only takes up its advance, which the layout has already
            // counted.
            if (glyph.Width == 0)
                continue;
            var x0 = x + glyph.OffsetX * k;
            var top = rect.YMax - (placed.Y + glyph.OffsetY * k);
            var x1 = x0 + glyph.Width * k;
            var bottom = top - glyph.Height * k;
            var page = _glyphs.Pages[glyph.Page];
            var u0 = (float)glyph.AtlasX / GlyphAtlas.PageSize;
            var v0 = (float)glyph.AtlasY / GlyphAtlas.PageSize;
            var u1 = (float)(glyph.AtlasX + glyph.Width) / GlyphAtlas.PageSize;
            var v1 = (float)(glyph.AtlasY + glyph.Height) / GlyphAtlas.PageSize;
            TriangleBatch.Quad(x0, bottom, x1, top, toPixels, u0, v0, u1, v1, color, page.Id);
            if (placed.Bold && _glyphs.FakeBold)
            {
                // The second copy moves by at least one screen pixel, so bold still shows at small
                // sizes; the 0.01 floor avoids dividing by zero.
                var thicken = Math.Max(text.FontSize / 22f, 1f / Math.Max(pixelScale, 0.01f));
                TriangleBatch.Quad(x0 + thicken, bottom, x1 + thicken, top, toPixels, u0, v0, u1, v1, color, page.Id);
            }
        }

        // The caret shows in the first half of each cycle counted from CaretBlinkStart, so it is
        // visible right after that moment.
        if (input is not null && ((now - input.CaretBlinkStart) % BlinkPeriod) < BlinkPeriod / 2)
        {
            var lineHeight = text.FontSize * TextLayout.LineHeightFactor * text.LineSpacing;
            // Alignment values are read as row * 3 + column: 5 is row 1 (middle) and, in
            // AlignedEmptyX, column 2 (right).
            var row = (int)text.Alignment / 3;
            var centre = row switch
            {
                0 => rect.YMax - lineHeight / 2,
                1 => rect.Y + rect.Height / 2,
                _ => rect.Y + lineHeight / 2,
            };
            var width = Math.Max(text.FontSize / 14f, 1.5f / Math.Max(pixelScale, 0.01f));
            var x = rect.X + caretX + shift;
            TriangleBatch.Quad(x, centre - text.FontSize * 0.55f, x + width, centre + text.FontSize * 0.55f,
                toPixels, 0, 0, 1, 1, color, white);
        }
    }

    private static float AlignedEmptyX(TextAnchor anchor, float width) => ((int)anchor % 3) switch
    {
        0 => 0f,
        1 => width / 2,
        _ => width,
    };

    /// <summary>
    /// The four bars lie inside the w × h area, so a thicker line does not enlarge the box.
    /// </summary>
    private static void Box(float x, float y, float w, float h, float line, in Matrix3x2 toPixels, Color color, uint white)
    {
        TriangleBatch.Quad(x, y, x + w, y + line, toPixels, 0, 0, 1, 1, color, white);
        TriangleBatch.Quad(x, y + h - line, x + w, y + h, toPixels, 0, 0, 1, 1, color, white);
        TriangleBatch.Quad(x, y, x + line, y + h, toPixels, 0, 0, 1, 1, color, white);
        TriangleBatch.Quad(x + w - line, y, x + w, y + h, toPixels, 0, 0, 1, 1, color, white);
    }
}
