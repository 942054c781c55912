/*
 * Builds a card picture in layers on one Mat: gradient and stripes, large shapes, figure, small
 * shapes, then plate and border, with later layers covering earlier ones. One StableRandom, seeded
 * from the package and card names, is handed from layer to layer, so adding, removing or
 * reordering a draw changes what is painted after it. Colours are worked out as hue, saturation
 * and value and turned into BGR by FromHsv, which the covers and videos use too. The still
 * pictures, covers and videos each call Paint anew, so they show the same card only while painting
 * stays repeatable.
 */
using OpenCvSharp;

namespace Content.Demo;

/// <summary>
/// Paints the picture of a demo card: 2 : 3, dense with shapes of many sizes and colours so that
/// every card has plenty of corners and blobs of its own for the tracker, a figure in the middle,
/// and the card's name and player name on a plate at the bottom.
/// </summary>
public static class CardArt
{
    /// <summary>
    /// The figure, shape sizes and text positions are pixel numbers chosen for this canvas, so
    /// changing the size alone would leave them misplaced.
    /// </summary>
    public const int Width = 480;
    public const int Height = 720;

    /// <summary>Paints the card; the caller owns the returned BGR picture.</summary>
    public static Mat Paint(DemoPackage package, DemoCard card)
    {
        var random = new StableRandom(package.Name + "/" + card.Name);
        // Adding 180 before the remainder keeps the hue from going negative: package hue 10 with a
        // draw of -12 gives 178, not -2.
        var hue = (package.Hue + random.Next(-12, 13) + 180) % 180;
        var picture = new Mat(Height, Width, MatType.CV_8UC3);
        PaintBackground(picture, hue, random);
        PaintShapes(picture, hue, random, count: 200, largest: 70);
        PaintFigure(picture, hue, random);
        // Small shapes over the figure too, so its dark middle has features of its own.
        PaintShapes(picture, hue, random, count: 90, largest: 18);
        PaintPlate(picture, package, card, hue);
        return picture;
    }

    /// <summary>A BGR colour from hue (0–180), saturation and value (0–255).</summary>
    internal static Scalar FromHsv(int hue, int saturation, int value)
    {
        // Callers pass hues shifted outside the range, so the hue is wrapped both ways: -50
        // becomes 130 and 270 becomes 90. OpenCV converts whole images, hence the one-pixel Mats.
        using var hsv = new Mat(1, 1, MatType.CV_8UC3, new Scalar((hue % 180 + 180) % 180, saturation, value));
        using var bgr = new Mat();
        Cv2.CvtColor(hsv, bgr, ColorConversionCodes.HSV2BGR);
        var pixel = bgr.At<Vec3b>(0, 0);
        return new Scalar(pixel.Item0, pixel.Item1, pixel.Item2);
    }

    private static void PaintBackground(Mat picture, int hue, StableRandom random)
    {
        var top = FromHsv(hue, 160, 90);
        var bottom = FromHsv(hue + 30, 200, 40);
        for (var y = 0; y < Height; y++)
        {
            // Dividing by Height - 1 makes the last row reach exactly 1, the pure bottom colour.
            var t = y / (double)(Height - 1);
            var colour = new Scalar(
                (top.Val0 * (1 - t)) + (bottom.Val0 * t),
                (top.Val1 * (1 - t)) + (bottom.Val1 * t),
                (top.Val2 * (1 - t)) + (bottom.Val2 * t));
            Cv2.Line(picture, new Point(0, y), new Point(Width - 1, y), colour);
        }
        // Fine diagonal stripes give texture even between the shapes.
        var stripe = FromHsv(hue + 90, 80, 140);
        var step = random.Next(18, 30);
        // Each stripe climbs to the right by the full height, so the starts begin at -Height;
        // starting at 0 would leave the upper left triangle bare.
        for (var x = -Height; x < Width; x += step)
            Cv2.Line(picture, new Point(x, Height), new Point(x + Height, 0), stripe, 1, LineTypes.AntiAlias);
    }

    private static void PaintShapes(Mat picture, int hue, StableRandom random, int count, int largest)
    {
        for (var i = 0; i < count; i++)
        {
            var colour = FromHsv(hue + random.Next(-60, 61), random.Next(90, 256), random.Next(70, 256));
            var centre = new Point(random.Next(0, Width), random.Next(0, Height));
            // The power favours small shapes: a draw of 0.5 gives about 0.218, so size 19 when
            // largest is 70, where an even spread would give 39.
            var size = (int)(4 + (Math.Pow(random.NextDouble(), 2.2) * largest));
            // OpenCV fills a shape when the thickness is -1; 2 draws an outline. Only circles and
            // rectangles use this, but the draw is made for every shape.
            var filled = random.Next(0, 3) > 0 ? -1 : 2;
            switch (random.Next(0, 4))
            {
                case 0:
                    Cv2.Circle(picture, centre, size, colour, filled, LineTypes.AntiAlias);
                    break;
                case 1:
                    Cv2.Rectangle(picture, new Rect(centre.X - size, centre.Y - (size / 2), size * 2, size), colour, filled, LineTypes.AntiAlias);
                    break;
                case 2:
                    Point[] triangle =
                    [
                        centre + new Point(random.Next(-size, size), -size),
                        centre + new Point(size, random.Next(-size, size)),
                        centre + new Point(-size, size),
                    ];
                    Cv2.FillPoly(picture, [triangle], colour, LineTypes.AntiAlias);
                    break;
                default:
                    // The reach of a line does not depend on size, so even the small-shape pass
                    // draws lines running up to 90 pixels each way.
                    var end = centre + new Point(random.Next(-90, 90), random.Next(-90, 90));
                    Cv2.Line(picture, centre, end, colour, random.Next(1, 5), LineTypes.AntiAlias);
                    break;
            }
        }
    }

    private static void PaintFigure(Mat picture, int hue, StableRandom random)
    {
        var dark = FromHsv(hue + 90, 120, 35);
        var light = FromHsv(hue + 90, 60, 235);
        var centreX = (Width / 2) + random.Next(-40, 41);
        // Angles 180 to 360 are the upper half of the ellipse because y grows downwards, giving
        // shoulders from y 400 to 520 below a head centred at 300. Both dark fills come before the
        // light outlines so that no fill covers an outline.
        Cv2.Ellipse(picture, new Point(centreX, 520), new Size(150, 120), 0, 180, 360, dark, -1, LineTypes.AntiAlias);
        Cv2.Circle(picture, new Point(centreX, 300), 78, dark, -1, LineTypes.AntiAlias);
        Cv2.Circle(picture, new Point(centreX, 300), 78, light, 4, LineTypes.AntiAlias);
        Cv2.Ellipse(picture, new Point(centreX, 520), new Size(150, 120), 0, 180, 360, light, 4, LineTypes.AntiAlias);
    }

    private static void PaintPlate(Mat picture, DemoPackage package, DemoCard card, int hue)
    {
        var plate = new Rect(0, Height - 150, Width, 150);
        // The region is a view on the picture's own pixels, so blending into it darkens the card
        // itself, keeping a quarter of what was painted there.
        using (var region = new Mat(picture, plate))
        {
            using var shade = new Mat(region.Size(), region.Type(), FromHsv(hue, 90, 20));
            Cv2.AddWeighted(region, 0.25, shade, 0.75, 0, region);
        }
        var accent = FromHsv(hue + 90, 200, 255);
        // Drawn after the shading, otherwise the lower part of the border would be dimmed with the
        // plate.
        Cv2.Rectangle(picture, new Rect(8, 8, Width - 16, Height - 16), accent, 6, LineTypes.AntiAlias);
        Cv2.PutText(picture, card.Name.ToUpperInvariant(), new Point(30, Height - 92), HersheyFonts.HersheyDuplex, 1.5, Scalar.White, 3, LineTypes.AntiAlias);
        Cv2.PutText(picture, card.PlayerName, new Point(30, Height - 40), HersheyFonts.HersheySimplex, 1.3, accent, 3, LineTypes.AntiAlias);
        Cv2.PutText(picture, package.Name.Replace('_', ' ').ToUpperInvariant(), new Point(30, 52), HersheyFonts.HersheySimplex, 0.9, Scalar.White, 2, LineTypes.AntiAlias);
    }
}
