using System.Numerics;

namespace Platform.Media.Camera;

/// <summary>Where the tray and its picture slots lie over the camera picture (a strip along the bottom).</summary>
public readonly record struct TrayLayout(int PictureWidth, int PictureHeight, int Count, int Scroll)
{
    public const int Height = 84;
    public const int SlotWidth = 52;
    public const int Gap = 6;

    public int Top => PictureHeight - Height;

    public int VisibleSlots => Math.Max(1, (PictureWidth - Gap) / (SlotWidth + Gap));

    public bool Contains(Vector2 point) => point.Y >= Top && point.Y < PictureHeight && point.X >= 0 && point.X < PictureWidth;

    /// <summary>Left, top, width and height of the slot showing tray picture <paramref name="index"/>, or null when scrolled away.</summary>
    public (int X, int Y, int Width, int Height)? Slot(int index)
    {
        var shown = index - Scroll;
        if (shown < 0 || shown >= VisibleSlots || index >= Count)
            return null;
        return (Gap + shown * (SlotWidth + Gap), Top + 4, SlotWidth, Height - 8);
    }

    public int? SlotAt(Vector2 point)
    {
        if (!Contains(point))
            return null;
        var index = Scroll + (int)((point.X - Gap) / (SlotWidth + Gap));
        return Slot(index) is { } slot && point.X >= slot.X && point.X < slot.X + slot.Width ? index : null;
    }
}
