using System.Security.Cryptography;
using Content.Demo;

namespace Content.Tests.Demo;

public sealed class DemoContentTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("demo-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public async Task Generation_is_deterministic_and_complete()
    {
        var first = Path.Combine(_root, "a");
        var second = Path.Combine(_root, "b");
        var reports = new List<DemoProgress>();
        await DemoContentGenerator.EnsureAsync(first, new SynchronousProgress(reports.Add));
        await DemoContentGenerator.EnsureAsync(second);

        Assert.True(DemoContentGenerator.IsComplete(first));
        Assert.Equal(1f, reports[^1].Fraction);
        Assert.Equal(Hashes(first), Hashes(second));
        Assert.Empty(Directory.GetDirectories(_root, "*.partial-*"));
        foreach (var package in DemoCatalogue.Packages)
        {
            foreach (var card in package.Cards)
                Assert.True(File.Exists(Path.Combine(first, "packages", package.Name, card.Name + ".png")), card.Name);
        }
    }

    [Fact]
    public void Catalogue_files_name_every_media_under_the_base_url()
    {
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
                return Convert.ToHexString(SHA256.HashData(picture.ToBytes(".png")));
            })
            .ToList();
        Assert.Equal(hashes.Count, hashes.Distinct().Count());
    }

    private static SortedDictionary<string, string> Hashes(string folder) => new(
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(folder, f), f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)))),
        StringComparer.Ordinal);

    private sealed class SynchronousProgress(Action<DemoProgress> report) : IProgress<DemoProgress>
    {
        public void Report(DemoProgress value) => report(value);
    }
}
