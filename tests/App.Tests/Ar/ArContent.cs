using Content.Pack;
using OpenCvSharp;
using Platform.Media.Camera;
using Platform.Media.Video;
using Platform.Tracking;
using Velora;

namespace App.Tests.Ar;

/// <summary>
/// Content for the AR scene tests, made once per run: real recognition archives of sample card pictures and
/// real mp4s (one flat colour each, so a test can tell which video a surface shows). "arpack" has four cards,
/// a pair combo (01, 02) and a trio (02, 03, 04) and low-quality videos; "nopack" has three cards and no videos
/// on the device; "brokenpack" has an archive that is not one.
/// </summary>
internal static class ArContent
{
    public const string Pack = "arpack";
    public const string NoVideos = "nopack";
    public const string Broken = "brokenpack";
    public const string Pair = "arpack_pair";
    public const string Trio = "arpack_trio";
    public const float CardWidth = 0.08f;
    public const float CardHeight = 0.12f;
    public const int VideoWidth = 64;
    public const int VideoHeight = 96;

    private static readonly Lazy<string> _folder = new(Make);

    public static string Card(int number) => $"{Pack}_{number:D2}";

    /// <summary>Every target of the recognition archives, for the virtual table's tray.</summary>
    public static IReadOnlyList<TargetData> Targets()
    {
        var targets = new List<TargetData>();
        foreach (var package in (string[])[Pack, NoVideos])
        {
            using var archive = TargetArchive.Load(Path.Combine(_folder.Value, package, package));
            targets.AddRange(archive.LoadTargets());
        }
        return targets;
    }

    /// <summary>The colour of the video a file name (without extension) plays; low-quality videos are darker.</summary>
    public static (byte R, byte G, byte B) ColourOf(string fileName)
    {
        var hash = 17;
        foreach (var c in fileName.Replace("_low", "", StringComparison.Ordinal))
            hash = hash * 31 + c;
        var scale = fileName.EndsWith("_low", StringComparison.Ordinal) ? 0.5 : 1.0;
        return ((byte)((60 + (hash & 0x7F)) * scale), (byte)((60 + ((hash >> 7) & 0x7F)) * scale), (byte)((60 + ((hash >> 14) & 0x7F)) * scale));
    }

    /// <summary>Copies the packages' files into a data folder, as a download would have left them.</summary>
    public static void CopyTo(string dataDir)
    {
        foreach (var folder in Directory.GetDirectories(_folder.Value))
        {
            var target = Path.Combine(dataDir, Path.GetFileName(folder));
            Directory.CreateDirectory(target);
            foreach (var file in Directory.GetFiles(folder))
                File.Copy(file, Path.Combine(target, Path.GetFileName(file)), overwrite: true);
        }
    }

    /// <summary>
    /// The catalogue of the test content, with <paramref name="extraPackages"/> more one-card packages named
    /// "extra_1"… (see <see cref="WriteExtra"/> for their files).
    /// </summary>
    public static AppDataDto Catalogue(int extraPackages = 0)
    {
        var catalogue = Catalogue();
        for (var i = 1; i <= extraPackages; i++)
            catalogue.packages.Add(Package("extra_" + i, 1, lowQuality: false, []));
        return catalogue;
    }

    /// <summary>Puts an extra package's archive file on the device, so it counts as downloaded (it does not load).</summary>
    public static void WriteExtra(string dataDir, int number)
    {
        var name = "extra_" + number;
        Directory.CreateDirectory(Path.Combine(dataDir, name));
        File.WriteAllText(Path.Combine(dataDir, name, name), "placeholder archive");
    }

    private static AppDataDto Catalogue() => new()
    {
        version = 1,
        assetBundleUrl = "http://127.0.0.1:9/bundles",
        packages =
        [
            Package(Pack, 4, lowQuality: true, [new ComboDto { file = Pair, cards = [Card(1), Card(2)] },
                new ComboDto { file = Trio, cards = [Card(2), Card(3), Card(4)] }]),
            Package(NoVideos, 3, lowQuality: false, []),
            Package(Broken, 1, lowQuality: false, []),
        ],
    };

    private static PackageDto Package(string name, int cards, bool lowQuality, List<ComboDto> combos) => new()
    {
        name = name,
        title = name.ToUpperInvariant(),
        artist = "Test",
        cardImageExtension = "png",
        hasLowQualityVideos = lowQuality,
        storagePath = "http://127.0.0.1:9/packages/" + name,
        videoShape = new VideoShape { shape = "rectangle", scale = 1f, width = CardWidth, height = CardHeight },
        combos = combos,
        cards = [.. Enumerable.Range(1, cards).Select(i => new CardDto { name = $"{name}_{i:D2}", playerName = "P" + i })],
    };

    private static string Make()
    {
        var folder = Directory.CreateTempSubdirectory("ar-content-").FullName;
        WritePackage(folder, Pack, 0, 4, videos: true);
        WritePackage(folder, NoVideos, 4, 3, videos: false);
        foreach (var combo in (string[])[Pair, Trio])
        {
            WriteVideo(Path.Combine(folder, Pack, combo + ".mp4"), combo);
            WriteVideo(Path.Combine(folder, Pack, combo + "_low.mp4"), combo + "_low");
        }
        Directory.CreateDirectory(Path.Combine(folder, Broken));
        File.WriteAllText(Path.Combine(folder, Broken, Broken), "not an archive");
        File.WriteAllText(Path.Combine(folder, Broken, Broken + "_01.mp4"), "not a video either");
        return folder;
    }

    private static void WritePackage(string root, string package, int firstPicture, int cards, bool videos)
    {
        var folder = Path.Combine(root, package);
        Directory.CreateDirectory(folder);
        var builder = new TargetArchiveBuilder(package);
        for (var i = 0; i < cards; i++)
        {
            var name = $"{package}_{i + 1:D2}";
            var picture = Path.Combine(folder, name + ".png");
            using (var art = SampleCardPictures.Draw(firstPicture + i))
                Cv2.ImWrite(picture, art);
            builder.Add(name, picture, CardWidth, CardHeight);
            if (!videos)
                continue;
            WriteVideo(Path.Combine(folder, name + ".mp4"), name);
            WriteVideo(Path.Combine(folder, name + "_low.mp4"), name + "_low");
        }
        builder.Build(Path.Combine(folder, package));
    }

    private static void WriteVideo(string path, string name)
    {
        var (r, g, b) = ColourOf(name);
        var frame = new byte[VideoWidth * VideoHeight * 4];
        for (var i = 0; i < frame.Length; i += 4)
            (frame[i], frame[i + 1], frame[i + 2], frame[i + 3]) = (r, g, b, 255);
        using var writer = Mp4Writer.Create(path, VideoWidth, VideoHeight, 24, null, null);
        for (var i = 0; i < 24; i++)
            writer.WriteFrame(frame);
        writer.FinishAsync().GetAwaiter().GetResult();
    }
}
