/*
 * Times the catalogue code inside a headless host. A generated catalogue is turned into JSON once,
 * then parsed and indexed: first cold, then repeatedly for a median, with the reading and the
 * indexing also timed apart. The last part puts a small file on disk for each package that the
 * preceding SetAlbumData calls left in APP.Data, and times the listing, so it depends on the
 * earlier steps having run.
 */
using System.Diagnostics;
using AppScenes;
using Platform.Hosting;
using Platform.Logging;
using Velora;

// Parsing and indexing a catalogue of 500 packages × 20 cards, and listing the downloaded packages
// with all 500 present on disk. Prints the first (cold) run and the median of several rounds.
const int packageCount = 500;
const int cardsPerPackage = 20;
// Odd, so the sample at rounds / 2 (index 7 of 15) is the true middle one.
const int rounds = 15;

Log.ConsoleEnabled = false;
using var host = new HeadlessHost();
VeloraMenuScene.Build(host.Engine.Scenes.ActiveScene, new EditionSettings { LoadCatalogueAtStart = false });
host.Step();

var json = CatalogueJson.Write(MakeCatalogue());
Console.WriteLine($"catalogue: {packageCount} packages x {cardsPerPackage} cards, {json.Length / 1024} KB of JSON");

var first = Stopwatch.StartNew();
APP.Data.SetAlbumData(CatalogueJson.Read<AppDataDto>(json));
Console.WriteLine($"  parse and index, first time in the process: {first.Elapsed.TotalMilliseconds:F2} ms");
// Encoded outside the timings; the cold run above reads the string, the later ones these UTF-8
// bytes.
var bytes = System.Text.Encoding.UTF8.GetBytes(json);
var parse = Measure(() => APP.Data.SetAlbumData(CatalogueJson.Read<AppDataDto>(bytes)));
Console.WriteLine($"  parse and index: median {parse:F2} ms (goal <= 50 ms)");
var gen2Before = GC.CollectionCount(2);
var gen1Before = GC.CollectionCount(1);
var gen0Before = GC.CollectionCount(0);
var pauseBefore = GC.GetTotalPauseDuration();
// Run again only for the collector's counters, so its median is dropped. Measure adds a warm-up,
// hence rounds + 1 in the report.
Measure(() => APP.Data.SetAlbumData(CatalogueJson.Read<AppDataDto>(bytes)));
Console.WriteLine($"    GC in {rounds + 1} rounds: gen0 {GC.CollectionCount(0) - gen0Before}, gen1 {GC.CollectionCount(1) - gen1Before}, gen2 {GC.CollectionCount(2) - gen2Before}, paused {(GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds:F0} ms");
var parsedOnly = Measure(() => CatalogueJson.Read<AppDataDto>(bytes));
var indexOnly = new double[rounds];
for (var i = 0; i < rounds; i++)
{
    // Each round indexes a newly read object, and the watch starts after the reading, so only
    // SetAlbumData is timed.
    var fresh = CatalogueJson.Read<AppDataDto>(bytes);
    var watch = Stopwatch.StartNew();
    APP.Data.SetAlbumData(fresh);
    indexOnly[i] = watch.Elapsed.TotalMilliseconds;
}
Array.Sort(indexOnly);
Console.WriteLine($"    of which indexing: median {indexOnly[rounds / 2]:F2} ms");
Console.WriteLine($"    of which reading the JSON: median {parsedOnly:F2} ms");

foreach (var package in APP.Data.Packages.Keys)
{
    var folder = Path.Combine(host.DataDir, package);
    Directory.CreateDirectory(folder);
    // One byte in a file named like its folder stands for a downloaded package.
    File.WriteAllBytes(Path.Combine(folder, package), [1]);
}
var listed = 0;
// The lambda also stores the count, so the report shows how many packages were really found.
var downloaded = Measure(() => listed = APP.Data.GetDownloadedPackages().Count);
Console.WriteLine($"  GetDownloadedPackages with {listed} on disk: median {downloaded:F2} ms (goal <= 20 ms)");

// Returns the median milliseconds of the work, which a single slow round cannot shift much; the
// untimed first call keeps start-up costs out.
static double Measure(Action work)
{
    work(); // warm-up
    var samples = new double[rounds];
    for (var i = 0; i < rounds; i++)
    {
        var watch = Stopwatch.StartNew();
        work();
        samples[i] = watch.Elapsed.TotalMilliseconds;
    }
    Array.Sort(samples);
    return samples[rounds / 2];
}

static AppDataDto MakeCatalogue()
{
    var data = new AppDataDto { version = 1, assetBundleUrl = "http://127.0.0.1:9/bundles" };
    for (var p = 0; p < packageCount; p++)
    {
        var package = new PackageDto
        {
            name = $"package_{p:D3}",
            title = $"Package {p}",
            artist = "Bench",
            cardImageExtension = "png",
            hasLowQualityVideos = p % 2 == 0,
            storagePath = $"http://127.0.0.1:9/packages/package_{p:D3}",
            videoShape = new VideoShape { shape = "rectangle", scale = 1, width = 0.08f, height = 0.12f },
        };
        // The combo below takes the first two cards, so the cards must be added before it and
        // cardsPerPackage must be at least 2.
        for (var c = 0; c < cardsPerPackage; c++)
            package.cards.Add(new CardDto { name = $"p{p:D3}_card_{c:D2}", playerName = "Player" });
        package.combos.Add(new ComboDto { file = $"p{p:D3}_combo", cards = [package.cards[0].name, package.cards[1].name] });
        data.packages.Add(package);
        data.shopPackageItems.Add(package.name);
    }
    return data;
}
