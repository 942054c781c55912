/*
 * Builds the two-package catalogue that the runtime-data tests start from, as objects or as the
 * JSON a server would send. Make returns a new object graph on each call, so a test can change its
 * copy without touching another's.
 */
using Velora;

namespace App.Tests.Catalogue;

/// <summary>Small catalogues for the runtime-data tests.</summary>
internal static class TestCatalogue
{
    /// <summary>"combos": 2 combos, 3 cards (c2 in both combos), low-quality videos. "plain": 3 cards, nothing else.</summary>
    public static AppDataDto Make(string baseUrl) => new()
    {
        version = 1,
        assetBundleUrl = baseUrl + "/bundles",
        shopExploreItems = ["combos"],
        shopPackageItems = ["combos", "plain"],
        packages =
        [
            new PackageDto
            {
                // Tests reach the packages by position, so combos must stay at index 0 and plain
                // at index 1.
                name = "combos",
                packageImage = "combos_cover.png",
                cardImageExtension = "png",
                hasLowQualityVideos = true,
                storagePath = baseUrl + "/packages/combos",
                combos =
                [
                    new ComboDto { file = "pair", cards = ["c1", "c2"] },
                    new ComboDto { file = "trio", cards = ["c2", "c3", "c1"] },
                ],
                cards = [Card("c1"), Card("c2"), Card("c3")],
            },
            new PackageDto
            {
                name = "plain",
                cardImageExtension = "jpg",
                downloadUnit = 2,
                storagePath = baseUrl + "/packages/plain",
                cards = [Card("p1"), Card("p2"), Card("p3")],
            },
        ],
    };

    public static string Json(string baseUrl) => CatalogueJson.Write(Make(baseUrl));

    /// <summary>
    /// The doubled braces print as single ones, and the server text goes in unescaped, so it must
    /// hold no quotes or backslashes.
    /// </summary>
    public static string VersionJson(int version, string server) => $"{{\"version\": {version}, \"server\": \"{server}\"}}";

    /// <summary>
    /// The player name differs from the card name only in case: c1 gives C1.
    /// </summary>
    private static CardDto Card(string name) => new() { name = name, playerName = name.ToUpperInvariant() };
}
