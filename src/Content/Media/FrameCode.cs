namespace Content.Media;

/// <summary>
/// Marks each frame of a test video with its number and a colour, so a test can read back from the
/// decoded pixels which frame it is looking at. The top two thirds are filled with <see cref="ColourOf"/>;
/// the bottom third holds <see cref="Bits"/> black or white cells, most significant bit first.
/// </summary>
public static class FrameCode
{
    public const int Bits = 10;

    /// <summary>Colour of a frame: one plain colour per second of video, cycling through six.</summary>
    public static (byte R, byte G, byte B) ColourOf(long frame, double fps)
    {
        (byte, byte, byte)[] colours = [(230, 40, 40), (40, 200, 60), (40, 80, 230), (230, 200, 40), (200, 50, 200), (40, 200, 210)];
        return colours[(int)(frame / Math.Max(1, (long)Math.Round(fps)) % colours.Length)];
    }

    public static void Draw(Span<byte> rgba, int width, int height, long frame, double fps)
    {
        var (r, g, b) = ColourOf(frame, fps);
        var band = height * 2 / 3;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = ((y * width) + x) * 4;
                if (y < band)
                    (rgba[i], rgba[i + 1], rgba[i + 2]) = (r, g, b);
                else
                {
                    var bit = (frame >> (Bits - 1 - (x * Bits / width))) & 1;
                    var level = bit == 1 ? (byte)255 : (byte)0;
                    (rgba[i], rgba[i + 1], rgba[i + 2]) = (level, level, level);
                }
                rgba[i + 3] = 255;
            }
        }
    }

    /// <summary>The frame number written into decoded pixels, read at the centre of each cell.</summary>
    public static long Read(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var y = (height * 2 / 3) + ((height - (height * 2 / 3)) / 2);
        long value = 0;
        for (var bit = 0; bit < Bits; bit++)
        {
            var x = ((2 * bit) + 1) * width / (2 * Bits);
            var i = ((y * width) + x) * 4;
            var light = (rgba[i] + rgba[i + 1] + rgba[i + 2]) / 3;
            value = (value << 1) | (light > 127 ? 1L : 0L);
        }
        return value;
    }
}
