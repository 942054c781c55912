using System.Globalization;
using PdfSharp;
using PdfSharp.Drawing;
using PdfSharp.Pdf;
using Platform.Tracking;

namespace Content.Print;

/// <summary>
/// Lays an archive's cards on A4 pages at their true physical size (the archive's width and height in metres), each
/// with cut marks at its corners and its name beneath, so a package can be printed, cut out and tried with a webcam.
/// Printing must be at 100 % (no "fit to page"); the header says so.
/// </summary>
public static class CardSheetWriter
{
    public const double PageWidthMm = 210;
    public const double PageHeightMm = 297;

    private const double MarginMm = 12;
    private const double HeaderMm = 10;
    private const double GapMm = 12;
    private const double LabelMm = 5;
    private const double MarkMm = 4;
    private const double MarkOffsetMm = 1.5;

    /// <summary>Points per millimetre (a point is 1/72 inch).</summary>
    public const double PointsPerMm = 72 / 25.4;

    /// <summary>
    /// Writes <paramref name="cards"/> to <paramref name="path"/> (the file appears only when complete) and returns the
    /// page count. <paramref name="fontFile"/> is the face for names and the header; without one they are left out.
    /// </summary>
    /// <exception cref="InvalidDataException">A card is larger than the printable part of a page, or has no readable picture.</exception>
    public static int Write(string path, string title, IReadOnlyList<TargetData> cards, string? fontFile, IProgress<string>? progress = null)
    {
        if (cards.Count == 0)
            throw new InvalidDataException("the archive holds no cards");
        var withText = FileFontResolver.Install(fontFile);
        var usableWidth = PageWidthMm - 2 * MarginMm;
        var usableHeight = PageHeightMm - 2 * MarginMm - HeaderMm;
        foreach (var card in cards)
        {
            if (card.Width * 1000 > usableWidth || card.Height * 1000 + LabelMm > usableHeight)
            {
                throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture,
                    $"card ({card.Name}) is {card.Width * 1000:F0} x {card.Height * 1000:F0} mm, larger than an A4 page can hold"));
            }
        }

        using var document = new PdfDocument();
        document.Info.Title = title;
        var rows = Layout(cards, usableWidth, usableHeight);
        var pages = rows.GroupBy(r => r.Page).ToList();
        foreach (var page in pages)
        {
            var pdfPage = document.AddPage();
            pdfPage.Size = PageSize.A4;
            using var graphics = XGraphics.FromPdfPage(pdfPage);
            if (withText)
            {
                var header = new XFont(FileFontResolver.Face, 9);
                graphics.DrawString($"{title}  -  print at 100% (actual size, no fit to page)  -  page {page.Key + 1}/{pages.Count}", header,
                    XBrushes.Black, Mm(MarginMm), Mm(MarginMm + 5));
            }
            foreach (var placed in page)
            {
                progress?.Report($"-> card ({placed.Card.Name})");
                Draw(graphics, placed, withText);
            }
        }

        var partial = path + ".partial";
        document.Save(partial);
        File.Move(partial, path, overwrite: true);
        return pages.Count;
    }

    /// <summary>Where each card goes: rows left to right, pages top to bottom, in archive order.</summary>
    internal static List<Placed> Layout(IReadOnlyList<TargetData> cards, double usableWidth, double usableHeight)
    {
        var placed = new List<Placed>();
        double x = 0, y = 0, rowHeight = 0;
        var page = 0;
        foreach (var card in cards)
        {
            var w = card.Width * 1000.0;
            var h = card.Height * 1000.0 + LabelMm;
            if (x > 0 && x + w > usableWidth)
            {
                x = 0;
                y += rowHeight + GapMm;
                rowHeight = 0;
            }
            if (y > 0 && y + h > usableHeight)
            {
                page++;
                x = y = rowHeight = 0;
            }
            placed.Add(new Placed(card, page, MarginMm + x, MarginMm + HeaderMm + y));
            x += w + GapMm;
            rowHeight = Math.Max(rowHeight, h);
        }
        return placed;
    }

    internal sealed record Placed(TargetData Card, int Page, double LeftMm, double TopMm);

    private static void Draw(XGraphics graphics, Placed placed, bool withText)
    {
        var card = placed.Card;
        double left = placed.LeftMm, top = placed.TopMm, width = card.Width * 1000.0, height = card.Height * 1000.0;
        XImage image;
        try
        {
            image = XImage.FromStream(new MemoryStream(card.ReferencePicture));
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or NotSupportedException)
        {
            throw new InvalidDataException($"card ({card.Name}) has no readable picture", ex);
        }
        using (image)
            graphics.DrawImage(image, Mm(left), Mm(top), Mm(width), Mm(height));

        // Cut marks: short strokes on the lines of the card's edges, just outside each corner.
        var pen = new XPen(XColors.Black, 0.3);
        foreach (var (cx, cy, dx, dy) in new[] { (left, top, -1, -1), (left + width, top, 1, -1), (left + width, top + height, 1, 1), (left, top + height, -1, 1) })
        {
            graphics.DrawLine(pen, Mm(cx + dx * MarkOffsetMm), Mm(cy), Mm(cx + dx * (MarkOffsetMm + MarkMm)), Mm(cy));
            graphics.DrawLine(pen, Mm(cx), Mm(cy + dy * MarkOffsetMm), Mm(cx), Mm(cy + dy * (MarkOffsetMm + MarkMm)));
        }
        if (withText)
        {
            var font = new XFont(FileFontResolver.Face, 7);
            graphics.DrawString(card.Name, font, XBrushes.Black, Mm(left + MarkOffsetMm + 2), Mm(top + height + LabelMm - 1));
        }
    }

    private static double Mm(double mm) => mm * PointsPerMm;
}
