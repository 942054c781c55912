/*
 * Checks how catalogue JSON turns into records and back. A shared sample supplies a full package
 * and a nearly empty one, and the other tests use small texts for missing keys, null, wrong case
 * and unreadable input. Together they pin down that a record that was read has empty values where
 * the text gave none, so its users need no null checks there.
 */
using System.Text.Json;
using Velora;

namespace App.Tests.Catalogue;

public sealed class CatalogueJsonTests
{
    /// <summary>
    /// Package p1 fills the fields under test, p2 has only a name to show the defaults, and "extra"
    /// is a key the records do not know.
    /// </summary>
    private const string DataFile = """
        {
          "statusCode": 200, "version": 5, "assetBundleUrl": "http://cdn/ab", "extra": {"x": [1, 2]},
          "shopExploreItems": ["p1"], "shopPackageItems": ["p1", "p2"],
          "packages": [
            { "id": 1, "name": "p1", "title": "T", "artist": "A", "downloadUnit": 2, "hasLowQualityVideos": true,
              "storagePath": "http://cdn/p1", "cardImageExtension": "png",
              "videoShape": { "shape": "circle", "scale": 0.5, "offsetX": 0.1, "width": 8, "height": 12 },
              "combos": [ { "file": "p1_c1", "cards": ["p1_01", "p1_02"] } ],
              "cards": [ { "id": 3, "name": "p1_01", "playerName": "Kim", "video": "",
                           "videoShape": { "shape": "rectangle", "shapeOptionValue": 2 } } ] },
            { "name": "p2" }
          ]
        }
        """;

    [Fact]
    public void Reads_every_field_and_ignores_unknown_keys()
    {
        var data = CatalogueJson.Read<AppDataDto>(DataFile);

        Assert.Equal((200, 5, "http://cdn/ab"), (data.statusCode, data.version, data.assetBundleUrl));
        Assert.Equal(["p1", "p2"], data.shopPackageItems);
        var p1 = data.packages[0];
        Assert.Equal((2, true, "png"), (p1.downloadUnit, p1.hasLowQualityVideos, p1.cardImageExtension));
        Assert.Equal(("circle", 0.5f, 12f), (p1.videoShape.shape, p1.videoShape.scale, p1.videoShape.height));
        Assert.Equal(["p1_01", "p1_02"], p1.combos[0].cards);
        Assert.Equal(("p1_01", "Kim", 2), (p1.cards[0].name, p1.cards[0].playerName, p1.cards[0].videoShape.shapeOptionValue));
    }

    [Fact]
    public void Missing_keys_leave_empty_values_nested_records_and_lists()
    {
        var p2 = CatalogueJson.Read<AppDataDto>(DataFile).packages[1];

        Assert.Equal(("", "", 0, false), (p2.storagePath, p2.packageImage, p2.downloadUnit, p2.hasLowQualityVideos));
        Assert.Empty(p2.combos);
        Assert.Empty(p2.cards);
        // A missing scale reads as 0, not 1. Turning it into 1 is the job of NormaliseVideoShape,
        // not of the reader.
        Assert.Equal(("", 0, 0f, 0f), (p2.videoShape.shape, p2.videoShape.shapeOptionValue, p2.videoShape.scale, p2.videoShape.width));

        var empty = CatalogueJson.Read<AppDataVersionDto>("{}");
        Assert.Equal((0, ""), (empty.version, empty.server));
    }

    [Fact]
    public void Keys_are_case_sensitive_and_null_reads_as_empty()
    {
        // "Version" and "SERVER" differ from the real keys only in case and are ignored, so
        // version stays 0. The null for "server" becomes an empty string.
        var version = CatalogueJson.Read<AppDataVersionDto>("""{"Version": 9, "SERVER": "x", "server": null}""");
        Assert.Equal((0, ""), (version.version, version.server));

        var card = CatalogueJson.Read<CardDto>("""{"name": "c", "videoShape": null}""");
        Assert.Equal("", card.videoShape.shape);
    }

    /// <summary>
    /// The bare word null is valid JSON but is refused too, as it would give no record. The last
    /// row shows that a number in quotes is not accepted for a number field.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    [InlineData("{\"version\": ")]
    [InlineData("<html>404</html>")]
    [InlineData("{\"version\": \"7\"}")]
    public void Text_that_is_not_a_record_cannot_be_read(string text) =>
        Assert.ThrowsAny<JsonException>(() => CatalogueJson.Read<AppDataVersionDto>(text));

    [Fact]
    public void Writes_a_record_back_with_the_same_keys()
    {
        var data = CatalogueJson.Read<AppDataDto>(DataFile);
        // Reading the written text again compares values rather than layout, which may differ from
        // the sample.
        var again = CatalogueJson.Read<AppDataDto>(CatalogueJson.Write(data, indented: true));

        Assert.Equal(data.packages[0].cards[0].videoShape.shapeOptionValue, again.packages[0].cards[0].videoShape.shapeOptionValue);
        Assert.Equal(data.packages[0].downloadUnit, again.packages[0].downloadUnit);
        // Also fixes the spelling of the key and the space that indented output puts after the
        // colon.
        Assert.Contains("\"downloadUnit\": 2", CatalogueJson.Write(data, indented: true), StringComparison.Ordinal);
    }
}
