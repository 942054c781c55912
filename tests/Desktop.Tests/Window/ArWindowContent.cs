/*
 * Writes a complete small catalogue to disk for the app to download: card pictures, a tracking
 * archive built from them, one video per card and one for the pair, then the catalogue and version
 * files that point at them. The constants tie these together, as the same names serve as file
 * names, archive targets and catalogue entries. ArWindowTests calls Write once its server has an
 * address and later compares screenshots with Colours.
 */
using Content.Pack;
using OpenCvSharp;
using Platform.Media.Camera;
using Platform.Media.Video;
using Velora;

namespace Desktop.Tests.Window;

/// <summary>
/// A catalogue folder for the AR window tests: one package of two sample cards with a pair combo, each video
/// one flat colour, so a screenshot tells which video is drawn where. Served by the test's content server.
/// </summary>
internal static class ArWindowContent
{
    public const string Package = "winpack";
    public const string First = "winpack_01";
    public const string Second = "winpack_02";
    public const string Combo = "winpack_pair";

    /// <summary>
    /// Any two colours differ by well over 100 in at least one channel, so a tolerance of 24 cannot
    /// mistake one video for another. The keys also name the video files.
    /// </summary>
    public static readonly Dictionary<string, (byte R, byte G, byte B)> Colours = new()
    {
        [First] = (230, 40, 200),
        [Second] = (40, 220, 230),
        [Combo] = (250, 210, 30),
    };

    /// <summary>
    /// The address goes into the catalogue's links, so it must be the one the server really listens
    /// on, and folder must be the root it serves.
    /// </summary>
    public static void Write(string folder, string baseUrl)
    {
        var media = Path.Combine(folder, "packages", Package);
        Directory.CreateDirectory(media);
        var builder = new TargetArchiveBuilder(Package);
        // Different seeds give different pictures, which the tracker needs to tell the cards
        // apart.
        foreach (var (card, seed) in (ReadOnlySpan<(string, int)>)[(First, 0), (Second, 1)])
        {
            var picture = Path.Combine(media, card + ".png");
            using (var art = SampleCardPictures.Draw(seed))
                Cv2.ImWrite(picture, art);
            // The size, 0.08 × 0.12, is repeated in videoShape below and in the tests' CardQuad;
            // change them together, or the videos no longer match the expected outlines.
            builder.Add(card, picture, 0.08f, 0.12f);
        }
        Directory.CreateDirectory(Path.Combine(folder, "bundles", "Android"));
        builder.Build(Path.Combine(folder, "bundles", "Android", Package));
        // Covers the combo too, which has a video but no picture or archive target of its own.
        foreach (var (name, colour) in Colours)
            WriteVideo(Path.Combine(media, name + ".mp4"), colour);

        var catalogue = new AppDataDto
        {
            version = 1,
            assetBundleUrl = baseUrl + "/bundles",
            shopPackageItems = [Package],
            packages =
            [
                new PackageDto
                {
                    name = Package,
                    title = "Window test",
                    artist = "Test",
                    cardImageExtension = "png",
                    storagePath = baseUrl + "/packages/" + Package,
                    videoShape = new VideoShape { shape = "rectangle", scale = 1f, width = 0.08f, height = 0.12f },
                    combos = [new ComboDto { file = Combo, cards = [First, Second] }],
                    cards = [new CardDto { name = First, playerName = "One" }, new CardDto { name = Second, playerName = "Two" }],
                },
            ],
        };
        File.WriteAllText(Path.Combine(folder, Consts.AppDataFileName), CatalogueJson.Write(catalogue));
        File.WriteAllText(Path.Combine(folder, Consts.AppVersionFileName), $"{{\"version\": 1, \"server\": \"{baseUrl}\"}}");
    }

    private static void WriteVideo(string path, (byte R, byte G, byte B) colour)
    {
        // 64 × 96 has the same 2:3 shape as the 0.08 × 0.12 card.
        const int Width = 64, Height = 96;
        var frame = new byte[Width * Height * 4];
        for (var i = 0; i < frame.Length; i += 4)
            (frame[i], frame[i + 1], frame[i + 2], frame[i + 3]) = (colour.R, colour.G, colour.B, 255);
        using var writer = Mp4Writer.Create(path, Width, Height, 24, null, null);
        for (var i = 0; i < 48; i++)
            writer.WriteFrame(frame);
        // Waits until the writer has finished, so the video is complete when Write returns and the
        // app may ask for it.
        writer.FinishAsync().GetAwaiter().GetResult();
    }
}
