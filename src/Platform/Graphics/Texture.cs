namespace Platform.Graphics;

/// <summary>
/// A picture in memory: RGBA, 8 bits a channel, row 0 at the top. Whoever writes <see cref="Pixels"/>
/// calls <see cref="MarkChanged"/> so the host knows to upload it again.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public byte[] Pixels { get; private set; }

    /// <summary>Grows by one with every change of the pixels.</summary>
    public int Version { get; private set; }

    /// <summary>An optional name for logs and tests.</summary>
    public string Name { get; set; } = "";

    public void MarkChanged() => Version++;

    /// <summary>
    /// Takes <paramref name="pixels"/> as the new picture without copying and hands back the old
    /// buffer, which the texture no longer touches. For producers that fill whole frames elsewhere
    /// (a video decoder) and only swap them in on the main thread.
    /// </summary>
    public byte[] ExchangePixels(byte[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != Pixels.Length)
            throw new ArgumentException($"Expected {Pixels.Length} bytes for {Width}x{Height}, got {pixels.Length}", nameof(pixels));
        if (ReferenceEquals(pixels, Pixels))
            throw new ArgumentException("The texture already owns this buffer", nameof(pixels));
        var old = Pixels;
        Pixels = pixels;
        MarkChanged();
        return old;
    }

    /// <summary>Replaces the picture, reusing the pixel buffer when the size stays.</summary>
    public void Replace(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Expected {width * height * 4} bytes for {width}x{height}, got {rgba.Length}");
        if (width != Width || height != Height)
        {
            Width = width;
            Height = height;
            Pixels = new byte[rgba.Length];
        }
        rgba.CopyTo(Pixels);
        MarkChanged();
    }

    /// <summary>Fills the whole picture with one colour.</summary>
    public void Fill(Color color)
    {
        var r = ToByte(color.R);
        var g = ToByte(color.G);
        var b = ToByte(color.B);
        var a = ToByte(color.A);
        var pixels = Pixels.AsSpan();
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r;
            pixels[i + 1] = g;
            pixels[i + 2] = b;
            pixels[i + 3] = a;
        }
        MarkChanged();
    }

    public Color GetPixel(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    private static byte ToByte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0f, 255f);
}
