/*
 * Turns a string into positioned glyphs in two passes. Update compares its inputs with the stored
 * ones and calls Build on a difference; Build walks the text once, placing glyphs with X counted
 * from their own line's start and Y at 0, while FinishLine records each line's glyph range and
 * width. Align then needs the full line count to shift everything into the rectangle. Glyphs and
 * CaretX read the result, so they are meaningful only after Update.
 */
using System.Text;
using Platform.Ui;

namespace Desktop.Rendering;

/// <summary>
/// Lines of one text laid out in its rectangle: word wrap at spaces (a word longer than the line
/// breaks between characters), explicit line breaks, alignment, and the <c>&lt;b&gt;</c> tag.
/// Kept per text element and redone only when what it depends on changes, so drawing allocates nothing.
/// </summary>
internal sealed class TextLayout
{
    public const float LineHeightFactor = 1.25f;

    private readonly List<PlacedGlyph> _glyphs = [];
    /// <summary>
    /// First is inclusive and End exclusive, both indexes into _glyphs; a blank line has First
    /// equal to End.
    /// </summary>
    private readonly List<(int First, int End, float Width)> _lines = [];
    private string? _content;
    private float _fontSize, _width, _height, _lineSpacing;
    private int _size;
    private bool _wrap, _rich, _bold;
    private TextAnchor _anchor;

    /// <summary>
    /// The same list is cleared and refilled by the next rebuild, so a caller must not keep its
    /// contents across Update.
    /// </summary>
    public IReadOnlyList<PlacedGlyph> Glyphs => _glyphs;

    /// <summary>The rasterisation size this layout was measured with.</summary>
    public int Size => _size;

    /// <summary>Redoes the layout if any input differs from the last one.</summary>
    public void Update(IGlyphSource glyphs, string content, bool rich, bool bold, float fontSize, int size,
        float width, float height, TextAnchor anchor, bool wrap, float lineSpacing)
    {
        // Content is compared by reference, which costs nothing per frame; an equal string in a
        // new instance just causes a rebuild.
        if (ReferenceEquals(content, _content) && fontSize == _fontSize && size == _size && width == _width
            && height == _height && anchor == _anchor && wrap == _wrap && rich == _rich && bold == _bold
            && lineSpacing == _lineSpacing)
            return;
        (_content, _fontSize, _size, _width, _height, _anchor, _wrap, _rich, _bold, _lineSpacing) =
            (content, fontSize, size, width, height, anchor, wrap, rich, bold, lineSpacing);
        Build(glyphs);
    }

    /// <summary>The x of the caret placed before character <paramref name="index"/> (units from the left).</summary>
    public float CaretX(int index, float fallbackX)
    {
        // Glyphs are in source order, so an index inside a tag, which has no glyph, lands on the
        // next glyph drawn.
        for (var i = 0; i < _glyphs.Count; i++)
        {
            if (_glyphs[i].SourceIndex >= index)
                return _glyphs[i].X;
        }
        // Past the last glyph the caret sits at its right edge; with no glyphs the caller's
        // fallback decides.
        return _glyphs.Count > 0 ? _glyphs[^1].X + _glyphs[^1].Advance : fallbackX;
    }

    private void Build(IGlyphSource glyphs)
    {
        _glyphs.Clear();
        _lines.Clear();
        // Advances come in rasterised pixels and are scaled to layout units: font size 20 at
        // raster size 40 gives 0.5, so an advance of 22 becomes 11.
        var scale = _fontSize / _size;
        var lineHeight = _fontSize * LineHeightFactor * _lineSpacing;
        var text = _content!;
        var bold = _bold;
        float x = 0;
        var lineStart = 0;
        var lastBreak = -1; // index in _glyphs of the first glyph after the last space of this line

        for (var i = 0; i < text.Length; i++)
        {
            if (_rich && text[i] == '<' && TryTag(text, i, out var length, out var opens))
            {
                // A closing tag returns to the element's own weight, so text that is bold as a
                // whole stays bold after it. Tags are not counted, so one closing tag ends several
                // opening ones.
                bold = opens || _bold;
                i += length - 1;
                continue;
            }
            if (text[i] == '\n')
            {
                EndLine(ref lineStart, ref x);
                lastBreak = -1;
                continue;
            }
            // A lone surrogate becomes the replacement character, which is one UTF-16 unit long,
            // so the loop still moves on by one.
            if (!Rune.TryGetRuneAt(text, i, out var rune))
                rune = Rune.ReplacementChar;
            var glyph = glyphs.Get(rune.Value, _size, bold);
            var advance = glyph.Advance * scale;

            // The 0.01 absorbs float rounding. Spaces may hang over the edge, and a line's first
            // glyph is placed even when too wide, so wrapping never yields an empty line.
            if (_wrap && x + advance > _width + 0.01f && rune.Value != ' ' && _glyphs.Count > lineStart)
            {
                // With advances of 10 and width 40, "ab cd" overflows at d: c, at X 30, is
                // carried, the first line ends at width 20, c moves to 0 and d lands at 10. If the
                // space was the last glyph there is nothing to carry, and the line simply ends.
                if (lastBreak > lineStart && lastBreak < _glyphs.Count)
                {
                    // Move the last word down to a new line.
                    var carried = lastBreak;
                    var shift = _glyphs[carried].X;
                    FinishLine(lineStart, carried);
                    for (var g = carried; g < _glyphs.Count; g++)
                        _glyphs[g] = _glyphs[g] with { X = _glyphs[g].X - shift };
                    lineStart = carried;
                    x -= shift;
                }
                else
                    EndLine(ref lineStart, ref x);
                lastBreak = -1;
            }

            // The index stored is that in the source string, tags included, which is what CaretX
            // searches by.
            _glyphs.Add(new PlacedGlyph(rune.Value, x, 0, bold, i, advance));
            x += advance;
            if (rune.Value == ' ')
                lastBreak = _glyphs.Count;
            i += rune.Utf16SequenceLength - 1;
        }
        // Runs for empty text too, and after a final line break, so there is at least one line and
        // a trailing blank one counts towards the height.
        FinishLine(lineStart, _glyphs.Count);
        Align(lineHeight);
    }

    private void EndLine(ref int lineStart, ref float x)
    {
        FinishLine(lineStart, _glyphs.Count);
        lineStart = _glyphs.Count;
        x = 0;
    }

    private void FinishLine(int first, int end)
    {
        var width = 0f;
        for (var g = first; g < end; g++)
        {
            // Trailing spaces are left out of the width, so they don't push centred or
            // right-aligned text sideways; inner spaces count through the X of the glyph after
            // them.
            if (_glyphs[g].Codepoint != ' ')
                width = _glyphs[g].X + _glyphs[g].Advance;
        }
        _lines.Add((first, end, width));
    }

    private void Align(float lineHeight)
    {
        var blockHeight = _lines.Count * lineHeight;
        // Relies on the anchor's numeric order, three columns per row from the top left: 5 gives
        // column 2 and row 1, right and middle.
        var column = (int)_anchor % 3;
        var row = (int)_anchor / 3;
        var top = row switch
        {
            0 => 0f,
            1 => (_height - blockHeight) / 2f,
            _ => _height - blockHeight,
        };
        // Half of the spare line height goes above the glyphs. Font size 20 with spacing 1 gives
        // lines of 25 and a pad of 2.5.
        var pad = (lineHeight - _fontSize) / 2f;
        for (var l = 0; l < _lines.Count; l++)
        {
            var (first, end, width) = _lines[l];
            var left = column switch
            {
                0 => 0f,
                1 => (_width - width) / 2f,
                _ => _width - width,
            };
            var y = top + l * lineHeight + pad;
            for (var g = first; g < end; g++)
                _glyphs[g] = _glyphs[g] with { X = _glyphs[g].X + left, Y = y };
        }
    }

    private static bool TryTag(string text, int at, out int length, out bool opens)
    {
        if (string.CompareOrdinal(text, at, "<b>", 0, 3) == 0)
        {
            (length, opens) = (3, true);
            return true;
        }
        if (string.CompareOrdinal(text, at, "</b>", 0, 4) == 0)
        {
            (length, opens) = (4, false);
            return true;
        }
        (length, opens) = (0, false);
        return false;
    }
}
