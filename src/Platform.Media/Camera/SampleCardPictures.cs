/*
 * Builds each picture from a single seeded Random: Draw lays a two-colour vertical gradient, then
 * 26 random shapes, three short texts and finally a caption naming the seed. Because all values
 * come from that one sequence, adding, removing or reordering any random call changes everything
 * drawn after it. The caller owns the returned Mat and disposes it.
 */
using OpenCvSharp;

namespace Platform.Media.Camera;

/// <summary>
/// Card-like pictures drawn from a seed (shapes, strokes and a title on a coloured ground), for trying the
/// tracker without a package of one's own and for measuring it. The same seed always gives the same picture.
/// </summary>
public static class SampleCardPictures
{
    public const int Width = 320;
    public const int Height = 480;

    /// <summary>A 320 × 480 BGR picture.</summary>
    public static Mat Draw(int seed)
    {
        var random = new Random(seed * 104729 + 17);
        var picture = new Mat();
        // Stretching two stacked pixels gives the gradient. Linear interpolation blends only
        // between their centres, so about the top and bottom 120 rows stay plain and the 240
        // between them fade.
        using (var ends = new Mat(2, 1, MatType.CV_8UC3))
        {
            ends.Set(0, 0, RandomVec(random));
            ends.Set(1, 0, RandomVec(random));
            Cv2.Resize(ends, picture, new Size(Width, Height), 0, 0, InterpolationFlags.Linear);
        }
        for (var i = 0; i < 26; i++)
        {
            var color = RandomColor(random);
            var centre = new Point(random.Next(Width), random.Next(Height));
            switch (random.Next(4))
            {
                case 0:
                    // Thickness -1 fills the shape; the width is drawn from random only for an
                    // outline.
                    Cv2.Circle(picture, centre, random.Next(8, 60), color, random.Next(2) == 0 ? -1 : random.Next(2, 7), LineTypes.AntiAlias);
                    break;
                case 1:
                    var size = new Size(random.Next(10, 110), random.Next(10, 110));
                    // Here centre is the rectangle's top-left corner, and OpenCV clips whatever
                    // runs past the picture.
                    Cv2.Rectangle(picture, new Rect(centre, size), color, random.Next(2) == 0 ? -1 : random.Next(2, 6), LineTypes.AntiAlias);
                    break;
                case 2:
                    Cv2.Line(picture, centre, new Point(random.Next(Width), random.Next(Height)), color, random.Next(2, 9), LineTypes.AntiAlias);
                    break;
                default:
                    var axes = new Size(random.Next(10, 70), random.Next(6, 40));
                    Cv2.Ellipse(picture, centre, axes, random.Next(180), 0, 360, color, -1, LineTypes.AntiAlias);
                    break;
            }
        }
        for (var i = 0; i < 3; i++)
        {
            // Next excludes its upper bound, so the number runs from 10 to 98.
            var text = ((char)('A' + random.Next(26))).ToString() + random.Next(10, 99);
            Cv2.PutText(picture, text, new Point(random.Next(10, Width - 120), random.Next(60, Height - 20)),
                HersheyFonts.HersheyDuplex, 1.2 + random.NextDouble(), RandomColor(random), 3, LineTypes.AntiAlias);
        }
        // Drawn last so that no shape covers it.
        Cv2.PutText(picture, "CARD " + seed, new Point(16, Height - 24), HersheyFonts.HersheySimplex, 0.9, Scalar.All(250), 2, LineTypes.AntiAlias);
        return picture;
    }

    private static Vec3b RandomVec(Random random) => new((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));

    private static Scalar RandomColor(Random random) => new(random.Next(256), random.Next(256), random.Next(256));
}
