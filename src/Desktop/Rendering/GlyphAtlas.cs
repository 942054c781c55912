using System.Runtime.InteropServices;
using Platform.Logging;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Glyphs rasterised on demand from TrueType files into RGBA atlas pages of 2048 × 2048 (a new page
/// when one is full). ASCII is loaded up front; every other codepoint the first time a text needs
/// it, so a Korean screen loads the few hundred syllables it shows, never the whole Hangul block.
/// Without a bold face, bold glyphs are drawn twice, shifted (see <see cref="FakeBold"/>).
/// </summary>
internal sealed unsafe class GlyphAtlas : IGlyphSource, IDisposable
{
    public const int PageSize = 2048;

    private static readonly int[] _sizes = [12, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 128, 160];

    private readonly FontFace _regular;
    private readonly FontFace? _bold;
    private readonly Dictionary<long, Glyph> _glyphs = [];
    private readonly List<Texture2D> _pages = [];
    private readonly HashSet<int> _reportedMissing = [];
    private ShelfPacker? _packer;

    public GlyphAtlas(string fontFile, string? boldFile)
    {
        _regular = new FontFace(fontFile);
        _bold = boldFile is null ? null : new FontFace(boldFile);
    }

    /// <summary>True when bold text has no face of its own and is thickened at draw time.</summary>
    public bool FakeBold => _bold is null;

    public IReadOnlyList<Texture2D> Pages => _pages;

    /// <summary>Number of glyphs rasterised so far.</summary>
    public int Count => _glyphs.Count;

    public int SizeFor(float pixelSize)
    {
        foreach (var size in _sizes)
        {
            if (size >= pixelSize)
                return size;
        }
        return _sizes[^1];
    }

    /// <summary>Rasterises the printable ASCII range at <paramref name="size"/>.</summary>
    public void Preload(int size)
    {
        for (var c = 32; c < 127; c++)
        {
            Get(c, size, false);
            Get(c, size, true);
        }
    }

    public Glyph Get(int codepoint, int size, bool bold)
    {
        bold &= _bold is not null;
        var key = ((long)codepoint << 16) | ((long)size << 1) | (bold ? 1L : 0L);
        if (_glyphs.TryGetValue(key, out var glyph))
            return glyph;
        glyph = Rasterise(bold ? _bold! : _regular, codepoint, size);
        _glyphs[key] = glyph;
        if (glyph.Missing && _reportedMissing.Add(codepoint))
            Log.Warning("The font has no glyph for U+{0:X4}; it is drawn as a box", codepoint);
        return glyph;
    }

    private Glyph Rasterise(FontFace face, int codepoint, int size)
    {
        var cp = codepoint;
        var info = Raylib.LoadFontData(face.Data, face.Length, size, &cp, 1, FontType.Default);
        if (info == null)
            return new Glyph(0, 0, 0, 0, 0, 0, 0, size * 0.5f, size, true);
        try
        {
            var image = info[0].Image;
            var missing = image.Data == null && info[0].AdvanceX == 0;
            if (image.Data == null || image.Width == 0 || image.Height == 0)
                return new Glyph(0, 0, 0, 0, 0, 0, 0, missing ? size * 0.5f : info[0].AdvanceX, size, missing);

            var (page, x, y) = Place(image.Width + 2, image.Height + 2);
            var rgba = new byte[image.Width * image.Height * 4];
            var gray = (byte*)image.Data;
            for (var i = 0; i < image.Width * image.Height; i++)
            {
                rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = 255;
                rgba[i * 4 + 3] = gray[i];
            }
            Raylib.UpdateTextureRec(_pages[page], new Rectangle(x + 1, y + 1, image.Width, image.Height), rgba);
            return new Glyph(page, x + 1, y + 1, image.Width, image.Height, info[0].OffsetX, info[0].OffsetY,
                info[0].AdvanceX, size, false);
        }
        finally
        {
            Raylib.UnloadFontData(info, 1);
        }
    }

    private (int Page, int X, int Y) Place(int width, int height)
    {
        if (_packer is not null && _packer.TryPlace(width, height, out var x, out var y))
            return (_pages.Count - 1, x, y);
        var blank = Raylib.GenImageColor(PageSize, PageSize, new Color(255, 255, 255, 0));
        var texture = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        _pages.Add(texture);
        _packer = new ShelfPacker(PageSize, PageSize);
        _packer.TryPlace(width, height, out x, out y);
        return (_pages.Count - 1, x, y);
    }

    public void Dispose()
    {
        foreach (var page in _pages)
            Raylib.UnloadTexture(page);
        _pages.Clear();
        _regular.Dispose();
        _bold?.Dispose();
    }

    /// <summary>A font file's bytes, kept in native memory for the rasteriser.</summary>
    private sealed class FontFace : IDisposable
    {
        public FontFace(string path)
        {
            var bytes = File.ReadAllBytes(path);
            Length = bytes.Length;
            Data = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>(Data, bytes.Length));
        }

        public byte* Data { get; private set; }

        public int Length { get; }

        public void Dispose()
        {
            NativeMemory.Free(Data);
            Data = null;
        }
    }
}
