/*
 * Composes a square cover by painting up to three cards with CardArt, shrinking them and copying
 * them onto a plain background in overlapping positions, then writing the package name below. The
 * caller owns the returned Mat.
 */
using OpenCvSharp;

namespace Content.Demo;

/// <summary>Paints a package cover: its first cards fanned out over the package's colours, with the title.</summary>
public static class CoverArt
{
    public const int Side = 512;

    public static Mat Paint(DemoPackage package)
    {
        var cover = new Mat(Side, Side, MatType.CV_8UC3, CardArt.FromHsv(package.Hue, 150, 50));
        var count = Math.Min(3, package.Cards.Count);
        for (var i = 0; i < count; i++)
        {
            using var card = CardArt.Paint(package, package.Cards[i]);
            using var small = new Mat();
            Cv2.Resize(card, small, new Size(200, 300), 0, 0, InterpolationFlags.Area);
            // The cards land at x 40, 160 and 280 with y 90, 60 and 90, so the middle one sits
            // higher and each covers part of the one before.
            var x = 40 + (i * 120);
            var y = 60 + (Math.Abs(i - 1) * 30);
            using var target = new Mat(cover, new Rect(x, y, 200, 300));
            small.CopyTo(target);
            Cv2.Rectangle(cover, new Rect(x, y, 200, 300), Scalar.White, 3, LineTypes.AntiAlias);
        }
        Cv2.PutText(cover, package.Name.Replace('_', ' ').ToUpperInvariant(), new Point(30, Side - 50), HersheyFonts.HersheyDuplex, 1.1, Scalar.White, 2, LineTypes.AntiAlias);
        return cover;
    }
}
