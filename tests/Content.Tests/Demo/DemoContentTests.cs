/*
 * Tests the generated demo content: that two runs give identical files, that everything the album
 * and catalogue files name exists on disk, and that no two card pictures are alike. The main test
 * generates into two folders under a temporary root, compares them by hash and then walks the JSON
 * files, turning each entry into a path to look for. The other tests write only the catalogue
 * files or paint the cards in memory.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Content.Demo;

namespace Content.Tests.Demo;

public sealed class DemoContentTests : IDisposable
{
    /// <summary>
    /// Every test has a new folder of its own, deleted with all its contents in Dispose.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("demo-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public async Task Generation_is_deterministic_and_complete()
    {
        var first = Path.Combine(_root, "a");
        var second = Path.Combine(_root, "b");
        var reports = new List<DemoProgress>();
        await DemoContentGenerator.EnsureAsync(first, new SynchronousProgress(reports.Add));
        // Two runs at once take turns rather than build into, and delete, each other's folders.
        await Task.WhenAll(DemoContentGenerator.EnsureAsync(second), DemoContentGenerator.EnsureAsync(second));

        Assert.True(DemoContentGenerator.IsComplete(first));
        // Progress must end at exactly 1, not merely close to it.
        Assert.Equal(1f, reports[^1].Fraction);
        // Equal means the same relative paths with the same bytes, so a missing or an extra file
        // fails as well.
        Assert.Equal(Hashes(first), Hashes(second));
        // Looks beside the two output folders, where a build that was not finished or tidied up
        // would leave its partial folder.
        Assert.Empty(Directory.GetDirectories(_root, "*.partial-*"));
        // Must follow the hash comparison, because it writes catalogue files into the first folder
        // only.
        AssertEveryCatalogueFileIsServed(first);
        foreach (var (edition, albums, _) in DemoAlbums.Editions)
        {
            // Each edition folder also holds a file with the edition's own name and no extension.
            Assert.True(File.Exists(Path.Combine(first, edition, edition)), edition);
            Assert.All(albums.SelectMany(a => a.Cards), c => Assert.True(File.Exists(Path.Combine(first, edition, c.Name + ".png")), c.Name));
            AssertEveryAlbumVideoIsServed(Path.Combine(first, edition), albums);
        }
    }

    /// <summary>The album file lists the edition's cards in table order, each naming a video that lies beside it.</summary>
    private static void AssertEveryAlbumVideoIsServed(string folder, IReadOnlyList<DemoPackage> albums)
    {
        using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, AlbumFiles.FileName)));
        foreach (var album in albums)
        {
            // Each array element is an object with one property, the card's name, whose value is
            // the video's file name. Single throws if an element has none or several.
            var elements = file.RootElement.GetProperty(album.Name).EnumerateArray().Select(e => e.EnumerateObject().Single()).ToList();
            Assert.Equal(album.Cards.Select(c => c.Name), elements.Select(e => e.Name));
            // Length throws for a missing file, and the floor of 1000 bytes rules out an empty or
            // stub video.
            Assert.All(elements, e => Assert.True(new FileInfo(Path.Combine(folder, e.Value.GetString()!)).Length > 1000, e.Name));
        }
    }

    /// <summary>Every file the catalogue names (archives, videos, low-quality videos, pictures, covers) lies in the served folder.</summary>
    private static void AssertEveryCatalogueFileIsServed(string folder)
    {
        // No server is needed: the address is only a prefix, cut off again before the files are
        // looked up.
        const string Base = "http://127.0.0.1:1";
        CatalogueFiles.Write(folder, Base, DemoContentGenerator.ContentVersion);
        using var data = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, CatalogueFiles.DataFileName)));
        var root = data.RootElement;
        var archives = root.GetProperty("assetBundleUrl").GetString()!;
        var expected = new List<string>();
        foreach (var package in root.GetProperty("packages").EnumerateArray())
        {
            var name = package.GetProperty("name").GetString()!;
            var storage = package.GetProperty("storagePath").GetString()!;
            var low = package.GetProperty("hasLowQualityVideos").GetBoolean();
            // Packages with the value 2 need each card picture twice, once in the package folder
            // and once under cards/.
            var cardByCard = package.GetProperty("downloadUnit").GetInt32() == 2;
            expected.Add(archives + "/Android/" + name);
            expected.Add(storage + "/" + package.GetProperty("packageImage").GetString());
            var media = package.GetProperty("cards").EnumerateArray().Select(c => c.GetProperty("name").GetString()!).ToList();
            // Combos are optional and add videos only; pictures are expected just for the cards.
            if (package.TryGetProperty("combos", out var combos))
                media.AddRange(combos.EnumerateArray().Select(c => c.GetProperty("file").GetString()!));
            foreach (var item in media)
            {
                expected.Add(storage + "/" + item + ".mp4");
                if (low)
                    expected.Add(storage + "/" + item + "_low.mp4");
            }
            foreach (var card in package.GetProperty("cards").EnumerateArray())
            {
                var picture = card.GetProperty("name").GetString() + "." + package.GetProperty("cardImageExtension").GetString();
                expected.Add(storage + "/" + picture);
                if (cardByCard)
                    expected.Add(storage + "/cards/" + picture);
            }
        }
        // Base has 18 characters and no slash at its end, so cutting from 19 drops the slash too
        // and leaves a path relative to the folder, such as packages/name/card.mp4. The URL is the
        // failure message, which tells which file is missing.
        Assert.All(expected, url => Assert.True(File.Exists(Path.Combine(folder, url[(Base.Length + 1)..])), url));
    }

    [Fact]
    public void Catalogue_files_name_every_media_under_the_base_url()
    {
        // The base URL ends in a slash here, and the expected texts below show that it must not be
        // doubled.
        CatalogueFiles.Write(_root, "http://127.0.0.1:5055/", 3);
        var data = File.ReadAllText(Path.Combine(_root, "ar_data.json"));
        Assert.Contains("\"storagePath\": \"http://127.0.0.1:5055/packages/aurora_days\"", data, StringComparison.Ordinal);
        Assert.Contains("\"assetBundleUrl\": \"http://127.0.0.1:5055/bundles\"", data, StringComparison.Ordinal);
        Assert.Contains("별빛 정원", data, StringComparison.Ordinal);
        Assert.Contains("\"version\": 3", File.ReadAllText(Path.Combine(_root, "ar_version.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void Every_card_picture_is_distinct()
    {
        var hashes = DemoCatalogue.Packages
            .SelectMany(p => p.Cards.Select(c => (p, c)))
            .Select(pc =>
            {
                using var picture = CardArt.Paint(pc.p, pc.c);
                Assert.Equal((CardArt.Width, CardArt.Height), (picture.Width, picture.Height));
                // Hashing the encoded PNG lets the picture be disposed at once, so the bitmaps
                // need not all be held in memory.
                return Convert.ToHexString(SHA256.HashData(picture.ToBytes(".png")));
            })
            .ToList();
        // A repeated hash would make the distinct count smaller. ToList above keeps the cards from
        // being painted again for the second count.
        Assert.Equal(hashes.Count, hashes.Distinct().Count());
    }

    /// <summary>
    /// Maps each file's path relative to the folder to the SHA-256 of its bytes. Relative paths
    /// make two folders comparable, and ordinal sorting gives both the same order whatever order
    /// the disk lists them in.
    /// </summary>
    private static SortedDictionary<string, string> Hashes(string folder) => new(
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(folder, f), f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)))),
        StringComparer.Ordinal);

    /// <summary>
    /// Calls back within Report. The library's Progress class posts its callbacks, so the last one
    /// could arrive after the awaited call has returned and the list has been read.
    /// </summary>
    private sealed class SynchronousProgress(Action<DemoProgress> report) : IProgress<DemoProgress>
    {
        public void Report(DemoProgress value) => report(value);
    }
}
