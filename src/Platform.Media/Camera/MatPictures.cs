using System.Runtime.InteropServices;
using OpenCvSharp;
using Platform.Graphics;

namespace Platform.Media.Camera;

/// <summary>Copies between OpenCV pictures and our <see cref="Texture"/> (both RGBA, rows from the top).</summary>
public static class MatPictures
{
    /// <summary>Writes an RGBA (8-bit, 4 channels) picture into <paramref name="texture"/> and marks it changed.</summary>
    public static void CopyTo(Mat rgba, Texture texture)
    {
        if (rgba.Type() != MatType.CV_8UC4)
            throw new ArgumentException("expected an RGBA picture", nameof(rgba));
        using var continuous = rgba.IsContinuous() ? null : rgba.Clone();
        var source = continuous ?? rgba;
        var length = source.Width * source.Height * 4;
        if (texture.Width != source.Width || texture.Height != source.Height)
            texture.Replace(source.Width, source.Height, new byte[length]);
        Marshal.Copy(source.Data, texture.Pixels, 0, length);
        texture.MarkChanged();
    }

    /// <summary>A new RGBA picture holding a copy of <paramref name="rgba"/>'s bytes.</summary>
    public static Mat FromPixels(int width, int height, byte[] rgba)
    {
        using var view = Mat.FromPixelData(height, width, MatType.CV_8UC4, rgba);
        return view.Clone();
    }

    /// <summary>A new RGBA picture of <paramref name="texture"/>.</summary>
    public static Mat FromTexture(Texture texture) => FromPixels(texture.Width, texture.Height, texture.Pixels);
}
