/*
 * Makes the input of the AR frame benchmark: card pictures, a target archive and one MP4 per card,
 * plus a catalogue that describes them. WriteAsync takes the cards in turn, saving the picture,
 * adding it to the archive builder and encoding the video from the saved picture; the archive is
 * built once after the loop. Catalogue repeats the same names and sizes without reading the disk,
 * so the two methods agree only through the shared constants and Card.
 */
using Content.Pack;
using OpenCvSharp;
using Platform.Media.Camera;
using Platform.Media.Video;
using Velora;

namespace ArFrameBench;

/// <summary>
/// One package of three sample cards, each with a 720p (720 × 1280) video of real bitrate: the card's picture
/// drifting, a block of fresh noise and the frame code moving over it, so every frame has detail to decode.
/// </summary>
internal static class BenchContent
{
    public const string Package = "benchpack";
    public const int Cards = 3;
    public const int Width = 720;
    public const int Height = 1280;
    public const int Fps = 30;
    public const int Seconds = 6;

    /// <summary>
    /// Numbers start at 1, so Card(0) is "benchpack_01". The file names, the archive's targets and
    /// the catalogue's cards are all built from this string and must stay equal.
    /// </summary>
    public static string Card(int i) => $"{Package}_{i + 1:D2}";

    /// <summary>Writes the package's files into <paramref name="dataDir"/> as a download would and returns the mean video bitrate, Mbit/s.</summary>
    public static async Task<double> WriteAsync(string dataDir, Ffmpeg? ffmpeg)
    {
        var folder = Path.Combine(dataDir, Package);
        Directory.CreateDirectory(folder);
        var builder = new TargetArchiveBuilder(Package);
        long bytes = 0;
        for (var i = 0; i < Cards; i++)
        {
            var picture = Path.Combine(folder, Card(i) + ".png");
            using (var art = SampleCardPictures.Draw(i))
                Cv2.ImWrite(picture, art);
            builder.Add(Card(i), picture, 0.08f, 0.12f);
            var video = Path.Combine(folder, Card(i) + ".mp4");
            await WriteVideoAsync(video, picture, i, ffmpeg);
            // The length counts only because WriteVideoAsync has already awaited the writer's
            // finish.
            bytes += new FileInfo(video).Length;
        }
        builder.Build(Path.Combine(folder, Package));
        // Bytes to bits, averaged over cards and seconds: 9,000,000 bytes in total give 72,000,000
        // / 3 / 6 / 1e6 = 4 Mbit/s.
        return bytes * 8.0 / Cards / Seconds / 1e6;
    }

    public static AppDataDto Catalogue() => new()
    {
        version = 1,
        assetBundleUrl = "http://127.0.0.1:9/bundles",
        packages =
        [
            new PackageDto
            {
                name = Package,
                title = "Benchmark",
                artist = "Bench",
                cardImageExtension = "png",
                storagePath = "http://127.0.0.1:9/packages/" + Package,
                videoShape = new VideoShape { shape = "rectangle", scale = 1f, width = 0.08f, height = 0.12f },
                cards = [.. Enumerable.Range(0, Cards).Select(i => new CardDto { name = Card(i), playerName = "P" + i })],
            },
        ],
    };

    private static async Task WriteVideoAsync(string path, string picture, int seed, Ffmpeg? ffmpeg)
    {
        using var art = Cv2.ImRead(picture);
        using var big = new Mat();
        // The 200 spare pixels each way are the room the crop window drifts in.
        Cv2.Resize(art, big, new Size(Width + 200, Height + 200), 0, 0, InterpolationFlags.Linear);
        using var rgba = new Mat();
        Cv2.CvtColor(big, rgba, ColorConversionCodes.BGR2RGBA);
        var random = new Random(seed);
        var pixels = new byte[Width * Height * 4];
        var noise = new byte[240 * 240 * 4];
        using var writer = Mp4Writer.Create(path, Width, Height, Fps, null, ffmpeg);
        for (var frame = 0; frame < Fps * Seconds; frame++)
        {
            // Both offsets stay within 10 to 190, so the window fits inside the 200 pixel margin.
            var dx = (int)(100 + 90 * Math.Sin(frame * 0.05));
            var dy = (int)(100 + 90 * Math.Cos(frame * 0.04));
            using (var window = new Mat(rgba, new Rect(dx, dy, Width, Height)))
            using (var copy = window.Clone())
                System.Runtime.InteropServices.Marshal.Copy(copy.Data, pixels, 0, pixels.Length);
            random.NextBytes(noise);
            // The block's corner wraps before the block would leave the frame: at frame 100, nx =
            // 700 % 480 = 220 and ny = 1100 % 1040 = 60.
            var nx = (frame * 7) % (Width - 240);
            var ny = (frame * 11) % (Height - 240);
            for (var y = 0; y < 240; y++)
                noise.AsSpan(y * 240 * 4, 240 * 4).CopyTo(pixels.AsSpan((((y + ny) * Width) + nx) * 4));
            writer.WriteFrame(pixels);
        }
        await writer.FinishAsync();
    }
}
