/*
 * Turns DemoCatalogue into JSON trees and saves them as two indented files in one folder. Write
 * builds the top level and calls Package for each entry, which in turn calls Card, Shape and
 * Strings for the nested parts. Ids are not stored in the catalogue but derived from list
 * positions, so reordering packages or cards renumbers them. Addresses are composed from the base
 * URL and the folder constants, which DemoSteps also uses when it places the media on disk.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;

namespace Content.Demo;

/// <summary>
/// Writes the two catalogue files of the demo catalogue for a server base URL: the version file and
/// the data file with every package's media and archive addresses under that base.
/// </summary>
public static class CatalogueFiles
{
    public const string VersionFileName = "ar_version.json";
    public const string DataFileName = "ar_data.json";
    /// <summary>
    /// Both folder names serve as URL segments here and as directories in DemoSteps, so the
    /// addresses and the disk layout change together.
    /// </summary>
    public const string PackagesFolder = "packages";
    public const string ArchivesFolder = "bundles";

    /// <summary>
    /// Allowing all Unicode ranges keeps the Korean titles readable instead of as escape sequences.
    /// Characters special to HTML, such as the ampersand in an artist name, are still escaped.
    /// </summary>
    private static readonly JsonSerializerOptions _options = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    /// <summary>
    /// The folder must already exist; files of the same names in it are overwritten.
    /// </summary>
    public static void Write(string folder, string baseUrl, int version)
    {
        // Trailing slashes are dropped so that joining with "/" below does not double them.
        var root = baseUrl.TrimEnd('/');
        var versionFile = new JsonObject { ["version"] = version, ["server"] = root };
        var data = new JsonObject
        {
            ["statusCode"] = 200,
            ["version"] = version,
            ["assetBundleUrl"] = root + "/" + ArchivesFolder,
            ["shopExploreItems"] = Strings(DemoCatalogue.ExploreItems),
            ["shopPackageItems"] = Strings(DemoCatalogue.ShopItems),
            ["packages"] = new JsonArray(DemoCatalogue.Packages.Select((p, i) => (JsonNode)Package(p, i + 1, root)).ToArray()),
        };
        File.WriteAllText(Path.Combine(folder, VersionFileName), versionFile.ToJsonString(_options));
        File.WriteAllText(Path.Combine(folder, DataFileName), data.ToJsonString(_options));
    }

    private static JsonObject Package(DemoPackage package, int id, string root)
    {
        // Card ids are the package id times 100 plus the card's position from 1, so the third card
        // of package 2 is 203. They stay distinct while no package has more than 100 cards.
        var json = new JsonObject
        {
            ["id"] = id,
            ["name"] = package.Name,
            ["version"] = 1,
            ["packageImage"] = package.CoverFile,
            ["title"] = package.Title,
            ["artist"] = package.Artist,
            ["exploreDesc"] = package.ExploreDescription,
            ["cardImageExtension"] = "png",
            ["downloadUnit"] = package.DownloadUnit,
            ["videoShape"] = Shape(package.Shape),
            ["hasLowQualityVideos"] = package.HasLowQualityVideos,
            ["storagePath"] = $"{root}/{PackagesFolder}/{package.Name}",
            ["cards"] = new JsonArray(package.Cards.Select((c, i) => (JsonNode)Card(package, c, (id * 100) + i + 1)).ToArray()),
        };
        // The key is left out altogether, not written as an empty array, for a package without
        // combos.
        if (package.Combos.Count > 0)
        {
            json["combos"] = new JsonArray(package.Combos
                .Select(c => (JsonNode)new JsonObject { ["file"] = c.File, ["cards"] = Strings(c.Cards) })
                .ToArray());
        }
        return json;
    }

    private static JsonObject Card(DemoPackage package, DemoCard card, int id)
    {
        var json = new JsonObject
        {
            ["id"] = id,
            ["name"] = card.Name,
            ["targetImage"] = card.Name + ".png",
            ["video"] = "",
            ["playerName"] = card.PlayerName,
        };
        // Only a card listed in CardShapes gets its own entry; for the others the shape appears
        // just at package level.
        if (package.CardShapes.TryGetValue(card.Name, out var shape))
            json["videoShape"] = Shape(shape);
        return json;
    }

    /// <summary>
    /// Builds a new object on each call because a JsonNode can have only one parent; a shared node
    /// would throw when added a second time.
    /// </summary>
    private static JsonObject Shape(DemoShape shape) => new()
    {
        ["shape"] = shape.Shape,
        ["shapeOptionValue"] = shape.OptionValue,
        ["scale"] = shape.Scale,
        ["offsetX"] = shape.OffsetX,
        ["offsetY"] = shape.OffsetY,
        ["width"] = shape.Width,
        ["height"] = shape.Height,
    };

    private static JsonArray Strings(IEnumerable<string> values) => new(values.Select(v => (JsonNode)JsonValue.Create(v)).ToArray());
}
