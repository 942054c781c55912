namespace Desktop.Rendering;

/// <summary>Packs small rectangles into one page row by row ("shelves"); glyphs of one size share a row well.</summary>
internal sealed class ShelfPacker
{
    private readonly int _width;
    private readonly int _height;
    private int _shelfY;
    private int _shelfHeight;
    private int _cursorX;

    public ShelfPacker(int width, int height)
    {
        _width = width;
        _height = height;
    }

    /// <summary>Finds room for a <paramref name="width"/> × <paramref name="height"/> box; false when the page is full.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width > _width || height > _height)
            return false;
        if (_cursorX + width > _width)
        {
            _shelfY += _shelfHeight;
            _shelfHeight = 0;
            _cursorX = 0;
        }
        if (_shelfY + height > _height)
            return false;
        x = _cursorX;
        y = _shelfY;
        _cursorX += width;
        _shelfHeight = Math.Max(_shelfHeight, height);
        return true;
    }
}
