/*
 * Checks how an edition's RuntimeData turns album JSON into cards and looks up video URLs in them.
 * Each test builds JSON text from the edition's own name tables, passes it to LoadFromServerJson
 * on a fresh component, then reads the returned albums, the URL lookup or the log. JSON that
 * disagrees with the tables must raise AlbumFileException with a message that gives the reason.
 */
using ArCommon;
using Platform.Hosting;
using Platform.Logging;
using Platform.Scenes;

namespace App.Tests.Editions;

public sealed class AlbumFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own host,
    /// which Dispose ends.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Gives one JSON property without outer braces, so several albums can be joined into one file.
    /// Each image becomes its own single-member object, keyed by the image name.
    /// </summary>
    private static string Album(string name, IEnumerable<string> images) =>
        $"\"{name}\": [" + string.Join(",", images.Select(i => $"{{\"{i}\": \"http://h/{i}.mp4\"}}")) + "]";

    /// <summary>
    /// Null means the full table. The extra number member makes the tests that use this also prove
    /// that an unknown key is tolerated.
    /// </summary>
    private static string SolenneFile(IEnumerable<string>? images = null) =>
        "{" + Album("solenne", images ?? Solenne.RuntimeData.solenne_images) + ", \"unrelated\": 3}";

    [Fact]
    public void The_solenne_file_in_table_order_gives_eleven_cards_and_their_urls()
    {
        var data = new SceneObject("data").AddComponent<Solenne.RuntimeData>();

        var albums = data.LoadFromServerJson(SolenneFile());

        var cards = Assert.Single(albums.albums).photoCards;
        Assert.Equal(Solenne.RuntimeData.solenne_images, cards.Select(c => c.imageName));
        Assert.Equal("http://h/solenne_01_10.mp4", data.GetVideoUrl("solenne_01_10"));
        Assert.Equal("", data.GetVideoUrl("solenne_01_12"));
    }

    [Fact]
    public void The_mirel_file_logs_every_card_and_finds_urls_in_the_loaded_cards()
    {
        var data = new SceneObject("data").AddComponent<Mirel.RuntimeData>();
        // ALBUM_NAMES and ALBUM_IMAGES are parallel: index i must mean the same album in both.
        var json = "{" + string.Join(",", Mirel.RuntimeData.ALBUM_NAMES.Select((n, i) => Album(n, Mirel.RuntimeData.ALBUM_IMAGES[i]))) + "}";
        using var log = Log.Capture();

        var albums = data.LoadFromServerJson(json);

        Assert.Equal([7, 6, 12], albums.albums.Select(a => a.photoCards.Count));
        Assert.Contains("Parsed imageName(brannet_01_01) url(http://h/brannet_01_01.mp4) ", log.Texts);
        Assert.Contains("Parsed imageName(dravik_01_12) url(http://h/dravik_01_12.mp4) ", log.Texts);
        // One line per card: 7 + 6 + 12 = 25.
        Assert.Equal(25, log.Texts.Count(t => t.StartsWith("Parsed imageName(", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_shorter_album_array_yields_only_its_cards()
    {
        var data = new SceneObject("data").AddComponent<Solenne.RuntimeData>();
        var albums = data.LoadFromServerJson(SolenneFile(Solenne.RuntimeData.solenne_images.Take(3)));
        Assert.Equal(3, albums.albums[0].photoCards.Count);
        Assert.Equal("", data.GetVideoUrl("solenne_01_04"));
    }

    /// <summary>
    /// Each row pairs a file with a fragment of its error message. Names are matched by position: a
    /// lone solenne_01_02 sits where the table expects solenne_01_01, so the message names the
    /// latter. In the last row the second object does hold the expected solenne_01_02, and only the
    /// repeated solenne_01_01 makes it fail.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "[1, 2]", "not a JSON object" },
        { "{\"other\": []}", "has no array \"solenne\"" },
        { SolenneFile([.. Solenne.RuntimeData.solenne_images, "solenne_01_12"]), "lists 12 cards, its table 11" },
        { SolenneFile(["solenne_01_02"]), "has no URL string under \"solenne_01_01\"" },
        { "{\"solenne\": [{\"solenne_01_01\": 7}]}", "has no URL string" },
        { "{\"solenne\": [\"solenne_01_01\"]}", "is not an object with a member" },
        { "{\"solenne\": [{\"solenne_01_01\": \"u\"}, {\"solenne_01_01\": \"u\", \"solenne_01_02\": \"v\"}]}", "occurs more than once" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_breaks_the_tables_fails_with_the_reason(string json, string reason)
    {
        var data = new SceneObject("data").AddComponent<Solenne.RuntimeData>();
        var error = Assert.Throws<AlbumFileException>(() => data.LoadFromServerJson(json));
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }
}
