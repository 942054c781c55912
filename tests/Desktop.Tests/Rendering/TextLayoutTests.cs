/*
 * Checks TextLayout's wrapping, bold tags and anchoring without a real font. FixedGlyphs gives
 * each character the same advance of 10, so expected positions can be worked out by counting
 * characters. Lines turns the placed glyphs back into strings, and the other tests read the glyph
 * list directly.
 */
using Desktop.Rendering;
using Platform.Ui;

namespace Desktop.Tests.Rendering;

public sealed class TextLayoutTests
{
    /// <summary>Every glyph is 10 pixels wide at size 10, so one unit of font size is one unit of advance.</summary>
    private sealed class FixedGlyphs : IGlyphSource
    {
        public int SizeFor(float pixelSize) => 10;

        public Glyph Get(int codepoint, int size, bool bold) => new(0, 0, 0, 8, 8, 1, 1, 10, 10, false);
    }

    private static List<(string Line, float Y)> Lines(string text, float width, bool wrap = true, TextAnchor anchor = TextAnchor.UpperLeft)
    {
        var layout = new TextLayout();
        layout.Update(new FixedGlyphs(), text, true, false, 10, 10, width, 200, anchor, wrap, 1);
        // Glyphs share one vertical offset, so those with an equal Y belong to one line. Trim
        // drops a space left at a line's edge, which would otherwise show up in the compared text.
        return [.. layout.Glyphs.GroupBy(g => g.Y).Select(g => (string.Concat(g.Select(p => char.ConvertFromUtf32(p.Codepoint))).Trim(), g.Key))];
    }

    [Theory]
    [InlineData("ab cd", 40, new[] { "ab", "cd" })] // the word after a space starts the new line
    [InlineData("ab cd", 30, new[] { "ab", "cd" })] // the space itself overflows
    [InlineData("abcdefgh", 30, new[] { "abc", "def", "gh" })] // a word longer than the line breaks between characters
    [InlineData("ab\ncd ef", 200, new[] { "ab", "cd ef" })]
    [InlineData("스캔할 컨텐츠를 선택해", 60, new[] { "스캔할", "컨텐츠를", "선택해" })]
    public void Wraps_at_spaces_and_line_breaks(string text, float width, string[] expected) =>
        Assert.Equal(expected, Lines(text, width).Select(l => l.Line));

    [Fact]
    public void Bold_tags_are_not_drawn_and_mark_their_glyphs()
    {
        var layout = new TextLayout();
        layout.Update(new FixedGlyphs(), "<b>AB</b>c", true, false, 10, 10, 500, 100, TextAnchor.UpperLeft, true, 1);
        Assert.Equal([true, true, false], layout.Glyphs.Select(g => g.Bold));
        // Two bold glyphs of 10 come before it, so "c" at 20 shows that the tags take no width.
        Assert.Equal(20, layout.Glyphs[2].X);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0)]
    [InlineData(TextAnchor.MiddleCenter, 35)]
    [InlineData(TextAnchor.LowerRight, 70)]
    public void Aligns_lines_in_the_box(TextAnchor anchor, float x)
    {
        var layout = new TextLayout();
        layout.Update(new FixedGlyphs(), "abc", true, false, 10, 10, 100, 100, anchor, false, 1);
        // "abc" is 30 wide in a box of 100, which leaves 70 spare: none, half or all of it goes
        // before the first glyph.
        Assert.Equal(x, layout.Glyphs[0].X);
    }
}
