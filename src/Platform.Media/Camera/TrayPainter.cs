/*
 * Paint redraws the whole overlay from the table's current layout: a clear picture, the strip,
 * then a framed thumbnail for each visible slot. Thumbnail supplies the shrunken pictures from a
 * cache keyed by the Mat object itself, so a picture changed in place would keep its old
 * thumbnail. The weak keys let an entry go once its picture is collected.
 */
using OpenCvSharp;

namespace Platform.Media.Camera;

/// <summary>Draws the virtual table's tray (a translucent strip of thumbnails) into an RGBA overlay.</summary>
internal static class TrayPainter
{
    // The tray is painted again whenever the table changes (every frame of a drag): each picture is shrunk once.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Mat, Mat> _thumbnails = [];

    private static Mat Thumbnail(Mat picture, int width, int height)
    {
        // The cached Mat is shared, so callers must neither change nor dispose it.
        if (_thumbnails.TryGetValue(picture, out var cached) && cached.Width <= width && cached.Height <= height)
            return cached;
        // The smaller ratio keeps the proportions: a 416 × 416 picture in a 52 × 76 slot scales by
        // 0.125 to 52 × 52, and Paint centres it 12 pixels down.
        var scale = Math.Min((double)width / picture.Width, (double)height / picture.Height);
        var size = new Size(Math.Max(1, (int)(picture.Width * scale)), Math.Max(1, (int)(picture.Height * scale)));
        var thumbnail = new Mat();
        Cv2.Resize(picture, thumbnail, size, 0, 0, InterpolationFlags.Area);
        _thumbnails.AddOrUpdate(picture, thumbnail);
        return thumbnail;
    }

    public static void Paint(VirtualTable table, Mat overlay)
    {
        var layout = table.Layout;
        overlay.Create(layout.PictureHeight, layout.PictureWidth, MatType.CV_8UC4);
        // Create keeps the old pixels when size and type already match, so they must be cleared.
        overlay.SetTo(Scalar.All(0));
        overlay[new Rect(0, layout.Top, layout.PictureWidth, TrayLayout.Height)].SetTo(new Scalar(20, 20, 24, 170));
        for (var i = 0; i < table.Tray.Count; i++)
        {
            if (layout.Slot(i) is not { } slot)
                continue;
            var thumbnail = Thumbnail(table.Tray[i].Picture, slot.Width, slot.Height);
            var size = thumbnail.Size();
            var at = new Rect(slot.X + (slot.Width - size.Width) / 2, slot.Y + (slot.Height - size.Height) / 2, size.Width, size.Height);
            // A view into the overlay's pixels: CopyTo writes through it because size and type
            // match.
            using var target = new Mat(overlay, at);
            thumbnail.CopyTo(target);
            var onTable = table.Cards.Any(c => c.Name == table.Tray[i].Name);
            Cv2.Rectangle(overlay, at, onTable ? new Scalar(90, 220, 120, 255) : new Scalar(200, 200, 200, 255), 1);
        }
        if (table.Tray.Count == 0)
            Cv2.PutText(overlay, "no targets loaded", new Point(10, layout.Top + 48), HersheyFonts.HersheySimplex, 0.6, new Scalar(230, 230, 230, 255), 1, LineTypes.AntiAlias);
    }
}
