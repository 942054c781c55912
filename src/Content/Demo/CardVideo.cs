using Content.Media;
using OpenCvSharp;
using Platform.Media.Video;

namespace Content.Demo;

/// <summary>
/// Writes the video of a card or of a combo row: the cards' pictures with a bright orb that travels
/// over them, a ring that pulses, the name and a running bar, so a person (and a screenshot) can tell
/// at once which video plays where. A soft chord per video gives it a sound track.
/// </summary>
public static class CardVideo
{
    public const double Fps = 24;
    public const double Seconds = 3;

    /// <summary>One card is 320 × 480 (2 : 3); a combo row puts its cards side by side; a given size shows the cards centred in it.</summary>
    public const int CardWidth = 320;
    public const int CardHeight = 480;

    public static async Task WriteAsync(string path, DemoPackage package, IReadOnlyList<DemoCard> cards, string label, int scale, Ffmpeg? ffmpeg,
        double seconds = Seconds, (int Width, int Height)? size = null)
    {
        var cardsWidth = CardWidth * cards.Count / scale;
        var cardsHeight = CardHeight / scale;
        var (width, height) = size ?? (cardsWidth, cardsHeight);
        using var strip = Framed(Strip(package, cards, cardsWidth, cardsHeight), width, height);
        var random = new StableRandom(label);
        var hue = (package.Hue + 90) % 180;
        var wav = path + ".wav";
        WriteSound(wav, random, seconds);
        try
        {
            using var writer = Mp4Writer.Create(path, width, height, Fps, ffmpeg is null ? null : wav, ffmpeg);
            using var frame = new Mat(height, width, MatType.CV_8UC3);
            using var rgba = new Mat(height, width, MatType.CV_8UC4);
            var pixels = new byte[width * height * 4];
            var frames = (int)(Fps * seconds);
            for (var i = 0; i < frames; i++)
            {
                DrawFrame(frame, strip, i / (double)frames, label, hue, scale);
                Cv2.CvtColor(frame, rgba, ColorConversionCodes.BGR2RGBA);
                System.Runtime.InteropServices.Marshal.Copy(rgba.Data, pixels, 0, pixels.Length);
                writer.WriteFrame(pixels);
            }
            await writer.FinishAsync().ConfigureAwait(false);
        }
        finally
        {
            File.Delete(wav);
        }
    }

    /// <summary>The strip itself when it has the frame's size, else the strip scaled to the frame's height and centred on black.</summary>
    private static Mat Framed(Mat strip, int width, int height)
    {
        if (strip.Width == width && strip.Height == height)
            return strip;
        var frame = new Mat(height, width, MatType.CV_8UC3, Scalar.Black);
        var scaledWidth = Math.Min(width, strip.Width * height / strip.Height);
        using (var target = new Mat(frame, new Rect((width - scaledWidth) / 2, 0, scaledWidth, height)))
            Cv2.Resize(strip, target, target.Size(), 0, 0, InterpolationFlags.Area);
        strip.Dispose();
        return frame;
    }

    private static Mat Strip(DemoPackage package, IReadOnlyList<DemoCard> cards, int width, int height)
    {
        var strip = new Mat(height, width, MatType.CV_8UC3);
        var cell = width / cards.Count;
        for (var i = 0; i < cards.Count; i++)
        {
            using var picture = CardArt.Paint(package, cards[i]);
            using var target = new Mat(strip, new Rect(i * cell, 0, cell, height));
            Cv2.Resize(picture, target, target.Size(), 0, 0, InterpolationFlags.Area);
        }
        return strip;
    }

    private static void DrawFrame(Mat frame, Mat strip, double t, string label, int hue, int scale)
    {
        Cv2.AddWeighted(strip, 0.55, strip, 0, 0, frame);
        var accent = CardArt.FromHsv(hue, 220, 255);
        var w = frame.Width;
        var h = frame.Height;
        var x = (int)(w * (0.1 + (0.8 * t)));
        var y = (int)(h * (0.45 + (0.2 * Math.Sin(t * Math.PI * 4))));
        Cv2.Circle(frame, new Point(x, y), 34 / scale, accent, -1, LineTypes.AntiAlias);
        var ring = (int)((60 + (30 * Math.Sin(t * Math.PI * 6))) / scale);
        Cv2.Circle(frame, new Point(w / 2, h / 2), ring, Scalar.White, Math.Max(1, 4 / scale), LineTypes.AntiAlias);
        Cv2.PutText(frame, label.ToUpperInvariant(), new Point(16 / scale, 50 / scale), HersheyFonts.HersheyDuplex, 1.0 / scale, Scalar.White, Math.Max(1, 2 / scale), LineTypes.AntiAlias);
        Cv2.Rectangle(frame, new Rect(0, h - (12 / scale), (int)(w * t), 12 / scale), accent, -1);
    }

    private static void WriteSound(string path, StableRandom random, double seconds)
    {
        var synth = new Synth(DemoSounds.SampleRate, seconds);
        var root = 57 + random.Next(0, 12);
        foreach (var step in (int[])[0, 4, 7])
            synth.AddNote(0, seconds, Synth.Note(root + step), 0.12f, decay: 0.6);
        WavWriter.Write(path, synth.Normalised(0.5f), DemoSounds.SampleRate, 1);
    }
}
