/*
 * Paints square table-top textures with OpenCV, repeatable from a kind and a seed. Paint picks one
 * painter, then lays fine grain over its result. Wood, Linen, Desk and Stone build a one-channel
 * shade map, partly from Noise, and Tint turns it into colour; Desk and Stone then draw objects or
 * specks on top, while Magazines pastes cut-outs over a Wood table. One Random passes through all
 * the steps, so adding, removing or reordering a draw changes everything painted after it for the
 * same seed. The caller owns the returned picture.
 */
using OpenCvSharp;

namespace FootageBench;

/// <summary>
/// Photo-like table tops painted from a seed: wood, a linen cloth with folds, a cluttered desk, stone, and a
/// table strewn with magazine cut-outs. Each is <see cref="Texels"/> square and covers <see cref="Size"/> metres.
/// </summary>
internal static class Backgrounds
{
    /// <summary>
    /// Must agree with the length and order of Names and with the switch in Paint.
    /// </summary>
    public const int Kinds = 5;
    public const int Texels = 2048;
    /// <summary>
    /// 2.4 m over 2048 texels is about 1.2 mm per texel, which gives the texel sizes below their
    /// real scale.
    /// </summary>
    public const float Size = 2.4f;

    public static readonly string[] Names = ["wood", "linen", "desk", "stone", "magazines"];

    /// <summary>A BGR table top of kind <paramref name="kind"/> (0 to <see cref="Kinds"/> − 1).</summary>
    public static Mat Paint(int kind, int seed)
    {
        // Kinds stay below 31, so neighbouring seeds do not share a generator: seed 2 with kind 3
        // gives 65, seed 3 with kind 0 gives 93.
        var random = new Random(seed * 31 + kind);
        var picture = kind switch
        {
            0 => Wood(random),
            1 => Linen(random),
            2 => Desk(random),
            3 => Stone(random),
            _ => Magazines(random),
        };
        // Every photo has some fine grain of its own.
        using var grain = Noise(random, Texels / 2, 1.0);
        using var grain3 = new Mat();
        Cv2.Merge([grain, grain, grain], grain3);
        using var wide = new Mat();
        picture.ConvertTo(wide, MatType.CV_32FC3);
        Cv2.ScaleAdd(grain3, 10, wide, wide);
        // The grain added 0 to about 10, so taking 5 off leaves the mean brightness nearly
        // unchanged. The sum is made in floats so that nothing is clipped before this shift.
        wide.ConvertTo(picture, MatType.CV_8UC3, 1, -5);
        return picture;
    }

    /// <summary>Smooth noise in 0–1 with features about <paramref name="cells"/> across the texture.</summary>
    private static Mat Noise(Random random, int cells, double weight)
    {
        // A small grid of random values is enlarged to the full texture, so fewer cells mean
        // broader features: 5 cells give patches about 410 texels wide. Values run from 0 to the
        // weight, though cubic resizing can overshoot slightly.
        using var small = new Mat(cells, cells, MatType.CV_32FC1);
        // Randu draws from OpenCV's own generator, not from the Random passed in; seeding it here
        // keeps the picture repeatable.
        Cv2.SetTheRNG((ulong)random.NextInt64(1, long.MaxValue));
        Cv2.Randu(small, Scalar.All(0), Scalar.All(weight));
        var big = new Mat();
        Cv2.Resize(small, big, new Size(Texels, Texels), 0, 0, InterpolationFlags.Cubic);
        return big;
    }

    /// <summary>
    /// Computes low + shade × (high − low) for each channel: shade 0.5 between 30 and 120 gives 75.
    /// Shades outside 0–1 go past the two colours until the 8-bit conversion clamps them. The
    /// caller still owns the shade.
    /// </summary>
    private static Mat Tint(Mat shade, Scalar low, Scalar high)
    {
        // shade 0–1 (float, one channel) → colour between low and high.
        using var s3 = new Mat();
        Cv2.Merge([shade, shade, shade], s3);
        using var lowMat = new Mat(shade.Size(), MatType.CV_32FC3, low);
        using var span = new Mat(shade.Size(), MatType.CV_32FC3, new Scalar(high.Val0 - low.Val0, high.Val1 - low.Val1, high.Val2 - low.Val2));
        using var colour = new Mat();
        Cv2.Multiply(s3, span, colour);
        Cv2.Add(colour, lowMat, colour);
        var result = new Mat();
        colour.ConvertTo(result, MatType.CV_8UC3);
        return result;
    }

    private static Mat Wood(Random random)
    {
        using var warp = Noise(random, 6, 1);
        using var fine = Noise(random, 256, 1);
        // Radians per row: 0.02 to 0.04 puts the bands about 314 to 157 texels apart.
        var rings = 0.02 + random.NextDouble() * 0.02;
        warp.GetArray(out float[] w);
        fine.GetArray(out float[] f);
        var s = new float[Texels * Texels];
        for (var y = 0; y < Texels; y++)
        {
            for (var x = 0; x < Texels; x++)
            {
                // The warp shifts the phase by up to 14 radians, over two full bands, which bends
                // the straight lines into grain.
                var v = Math.Sin(y * rings + 14 * w[y * Texels + x] + 0.002 * x);
                // Cubing keeps the peaks but flattens the rest: 0.5 becomes 0.125. The row index
                // is rounded down to a multiple of 4, so rows 4 to 7 share the fine noise of row
                // 4. The sum stays at about 0.3 to 1.
                s[y * Texels + x] = (float)(0.55 + 0.25 * v * v * v + 0.2 * f[y / 4 * 4 * Texels + x]);
            }
        }
        var shade = new Mat(Texels, Texels, MatType.CV_32FC1);
        shade.SetArray(s);
        // Planks: a dark seam every so often.
        var plank = random.Next(180, 300);
        // Seams are drawn into the shade map before tinting, so they come out in the wood's own
        // dark tone.
        for (var y = plank; y < Texels; y += plank)
            Cv2.Line(shade, new Point(0, y), new Point(Texels, y), Scalar.All(0.1), 3);
        using (shade)
            return Tint(shade, new Scalar(30, 55, 90), new Scalar(120, 170, 215));
    }

    private static Mat Linen(Random random)
    {
        using var folds = Noise(random, 5, 1);
        folds.GetArray(out float[] fo);
        var s = new float[Texels * Texels];
        for (var y = 0; y < Texels; y++)
        {
            for (var x = 0; x < Texels; x++)
            {
                // A checkerboard of 3 × 3 texel squares, lighter or darker by 0.06, with a ripple
                // of up to 0.04. With the folds the shade stays at about 0.35 to 1.
                var weave = ((x / 3 + y / 3) % 2 == 0 ? 0.06 : -0.06) + 0.04 * Math.Sin(x * 0.9) * Math.Sin(y * 0.9);
                s[y * Texels + x] = (float)(0.45 + 0.45 * fo[y * Texels + x] + weave);
            }
        }
        var shade = new Mat(Texels, Texels, MatType.CV_32FC1);
        shade.SetArray(s);
        var hue = random.Next(3);
        // Colours are in BGR order: a near grey, a red and a blue cloth.
        var (low, high) = hue switch
        {
            0 => (new Scalar(90, 90, 95), new Scalar(225, 230, 235)),
            1 => (new Scalar(40, 30, 90), new Scalar(120, 110, 220)),
            _ => (new Scalar(80, 60, 30), new Scalar(200, 170, 120)),
        };
        using (shade)
            return Tint(shade, low, high);
    }

    private static Mat Desk(Random random)
    {
        using var mottle = Noise(random, 40, 1);
        using var shade = new Mat();
        // The second weight is 0, so this is just 0.15 × mottle + 0.6, an even surface with shades
        // of about 0.6 to 0.75.
        Cv2.AddWeighted(mottle, 0.15, mottle, 0, 0.6, shade);
        var picture = Tint(shade, new Scalar(40, 40, 40), new Scalar(210, 205, 200));
        // Later things cover earlier ones: papers lie lowest, then pens, mug rings and the
        // keyboard.
        for (var i = 0; i < 9; i++)
            Paper(picture, random);
        for (var i = 0; i < 6; i++)
        {
            // Pens and pencils.
            var a = new Point(random.Next(Texels), random.Next(Texels));
            var angle = random.NextDouble() * Math.PI;
            var b = new Point(a.X + (int)(260 * Math.Cos(angle)), a.Y + (int)(260 * Math.Sin(angle)));
            Cv2.Line(picture, a, b, RandomColour(random, 40, 200), random.Next(8, 14), LineTypes.AntiAlias);
            Cv2.Line(picture, a, b, Scalar.All(235), 2, LineTypes.AntiAlias);
        }
        for (var i = 0; i < 3; i++)
        {
            // Mug rings and a keyboard.
            Cv2.Circle(picture, new Point(random.Next(Texels), random.Next(Texels)), random.Next(60, 90), new Scalar(60, 80, 110), 6, LineTypes.AntiAlias);
        }
        // The margins keep the whole 760 × 260 keyboard inside the picture. Its last key ends at
        // 12 + 14 × 49 + 42 = 740 across and 250 down, within the case.
        var keys = new Point(random.Next(Texels - 800), random.Next(Texels - 300));
        Cv2.Rectangle(picture, new Rect(keys.X, keys.Y, 760, 260), Scalar.All(30), -1);
        for (var r = 0; r < 5; r++)
        {
            for (var c = 0; c < 15; c++)
                Cv2.Rectangle(picture, new Rect(keys.X + 12 + c * 49, keys.Y + 12 + r * 49, 42, 42), Scalar.All(70), -1, LineTypes.AntiAlias);
        }
        return picture;
    }

    private static void Paper(Mat picture, Random random)
    {
        var centre = new Point2f(random.Next(Texels), random.Next(Texels));
        var size = new Size2f(random.Next(250, 420), random.Next(330, 560));
        var box = new RotatedRect(centre, size, random.Next(360));
        var corners = box.Points().Select(p => new Point((int)p.X, (int)p.Y)).ToArray();
        Cv2.FillConvexPoly(picture, corners, Scalar.All(random.Next(215, 245)), LineTypes.AntiAlias);
        // Lines of print: short dark dashes of varying length, like words.
        var across = new Point2f((corners[2].X - corners[1].X) / size.Width, (corners[2].Y - corners[1].Y) / size.Width);
        // Both vectors are about one texel long and start from corner 1, so x and line below are
        // distances along the sheet's own edges, however it is turned.
        var down = new Point2f((corners[0].X - corners[1].X) / size.Height, (corners[0].Y - corners[1].Y) / size.Height);
        var ink = Scalar.All(random.Next(30, 90));
        for (var line = 30f; line < size.Height - 30; line += 16)
        {
            for (var x = 24f; x < size.Width - 40;)
            {
                var word = random.Next(10, 45);
                var a = new Point(corners[1].X + across.X * x + down.X * line, corners[1].Y + across.Y * x + down.Y * line);
                var b = new Point(a.X + across.X * word, a.Y + across.Y * word);
                Cv2.Line(picture, a, b, ink, 4);
                // Moves past the word and a gap of 6 to 11 texels, so the loop advances by at
                // least 16 each time and ends.
                x += word + random.Next(6, 12);
            }
        }
    }

    private static Mat Stone(Random random)
    {
        using var coarse = Noise(random, 30, 0.6);
        using var fine = Noise(random, 500, 0.4);
        using var shade = new Mat();
        // The weights 0.6 and 0.4 add up to 1, which keeps the sum in the range Tint expects.
        Cv2.Add(coarse, fine, shade);
        var picture = Tint(shade, new Scalar(50, 55, 60), new Scalar(200, 200, 195));
        for (var i = 0; i < 3000; i++)
        {
            Cv2.Circle(picture, new Point(random.Next(Texels), random.Next(Texels)), random.Next(2, 9),
                RandomColour(random, 20, 240), -1, LineTypes.AntiAlias);
        }
        return picture;
    }

    private static Mat Magazines(Random random)
    {
        var picture = Wood(random);
        for (var i = 0; i < 40; i++)
        {
            var w = random.Next(120, 420);
            var h = random.Next(120, 420);
            var piece = new Mat(h, w, MatType.CV_8UC3, RandomColour(random, 30, 230));
            // A photo-like cut-out: a gradient sky, a horizon, blobs for people and things.
            Cv2.Rectangle(piece, new Rect(0, h / 2, w, h - h / 2), RandomColour(random, 20, 200), -1);
            for (var j = 0; j < 14; j++)
            {
                Cv2.Ellipse(piece, new Point(random.Next(w), random.Next(h)), new Size(random.Next(5, 50), random.Next(5, 60)),
                    random.Next(180), 0, 360, RandomColour(random, 0, 255), -1, LineTypes.AntiAlias);
            }
            // A zero size lets OpenCV derive the kernel from the sigma of 1.5. Blurring before
            // pasting softens the shapes but leaves the cut-out's outer edge sharp.
            Cv2.GaussianBlur(piece, piece, new Size(0, 0), 1.5);
            // The ranges keep the piece wholly inside the picture, as the region below requires.
            // That region is a view, so copying into it paints the picture itself.
            var x = random.Next(Texels - w);
            var y = random.Next(Texels - h);
            using (piece)
            using (var target = new Mat(picture, new Rect(x, y, w, h)))
                piece.CopyTo(target);
        }
        return picture;
    }

    /// <summary>
    /// The upper bound is exclusive, and each channel is drawn separately.
    /// </summary>
    private static Scalar RandomColour(Random random, int low, int high) =>
        new(random.Next(low, high), random.Next(low, high), random.Next(low, high));
}
