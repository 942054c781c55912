using OpenCvSharp;
using Platform.Graphics;
using Platform.Logging;

namespace Platform.Media.Pictures;

/// <summary>PNG and JPEG bytes to RGBA textures and back. A picture that does not decode gives null, never a crash.</summary>
public static class PictureCodec
{
    /// <summary>Pictures larger than this on a side are refused rather than decoded into a huge buffer.</summary>
    public const int MaximumSide = 8192;

    public static Texture? Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.IsEmpty)
            return null;
        try
        {
            using var decoded = Cv2.ImDecode(bytes, ImreadModes.Unchanged);
            if (decoded.Empty() || decoded.Width > MaximumSide || decoded.Height > MaximumSide)
                return null;
            return FromMat(decoded);
        }
        catch (OpenCVException)
        {
            return null;
        }
    }

    public static Texture? Load(string path)
    {
        try
        {
            return Decode(File.ReadAllBytes(path));
        }
        catch (IOException ex)
        {
            Log.Warning($"Could not read picture {path}: {ex.Message}");
            return null;
        }
    }

    /// <summary>A visible stand-in: a grey checkerboard, so a missing picture shows as missing.</summary>
    public static Texture Placeholder(int width = 64, int height = 64) => PicturePlaceholder.Make(width, height);

    public static byte[] EncodePng(Texture texture)
    {
        using var rgba = Mat.FromPixelData(texture.Height, texture.Width, MatType.CV_8UC4, texture.Pixels);
        using var bgra = new Mat();
        Cv2.CvtColor(rgba, bgra, ColorConversionCodes.RGBA2BGRA);
        Cv2.ImEncode(".png", bgra, out var bytes);
        return bytes;
    }

    /// <summary>Converts a decoded OpenCV picture (grey, BGR or BGRA) into an RGBA texture.</summary>
    internal static Texture FromMat(Mat picture)
    {
        using var rgba = new Mat();
        var code = picture.Channels() switch
        {
            1 => ColorConversionCodes.GRAY2RGBA,
            3 => ColorConversionCodes.BGR2RGBA,
            _ => ColorConversionCodes.BGRA2RGBA,
        };
        using var eightBit = picture.Depth() == MatType.CV_8U ? picture.Clone() : ConvertTo8Bit(picture);
        Cv2.CvtColor(eightBit, rgba, code);
        var texture = new Texture(rgba.Width, rgba.Height);
        System.Runtime.InteropServices.Marshal.Copy(rgba.Data, texture.Pixels, 0, texture.Pixels.Length);
        texture.MarkChanged();
        return texture;
    }

    private static Mat ConvertTo8Bit(Mat picture)
    {
        var converted = new Mat();
        picture.ConvertTo(converted, MatType.MakeType(MatType.CV_8U, picture.Channels()), 1.0 / 256.0);
        return converted;
    }
}
