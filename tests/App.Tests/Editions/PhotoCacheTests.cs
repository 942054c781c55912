/*
 * Tests the photo-card cache: the saved list of names in the preferences, the maps from image name
 * to address and photo, and the downloads into the data folder. `NewCache` makes a fresh manager
 * on the test's engine, `Initialize` fills its maps from album data, and a download needs the
 * address found there. A name enters the saved list only when its video has arrived.
 */
using ArCommon;
using Platform.Scenes;

namespace App.Tests.Editions;

public sealed class PhotoCacheTests(EditionServerFixture server) : EditionTest(server)
{
    private ArAssetManager NewCache()
    {
        var assets = new SceneObject("assets").AddComponent<ArAssetManager>();
        // The manager has read the saved list by the end of this step, so a test must write the
        // preference before calling `NewCache`.
        Host.Step();
        return assets;
    }

    [Fact]
    public void The_saved_list_survives_a_restart_without_its_empty_pieces_and_is_rewritten_regularly()
    {
        // Stray commas at both ends and in the middle give empty pieces, which are dropped on
        // reading; the log still shows the raw text.
        Host.Engine.Preferences.SetString(Consts.PREFS_CACHED_VIDEOS, ",solenne_01_01,,solenne_01_03,");
        var assets = NewCache();
        Assert.Equal(["solenne_01_01", "solenne_01_03"], assets.CachedPhotos);
        Assert.Contains("Has been read Cached Photos: count(2)-(,solenne_01_01,,solenne_01_03,) ", Logs.Texts);

        // The name is already in the list, so it is not added twice, but the list is still written
        // back in its regular form, with one comma after each name.
        assets.AddToCache("solenne_01_01");
        Assert.Equal("solenne_01_01,solenne_01_03,", Host.Engine.Preferences.GetString(Consts.PREFS_CACHED_VIDEOS));
        assets.AddToCache("solenne_01_02");
        // A comma separates the names, so a name containing one would come back as two after a
        // restart; it is refused, as is an empty name.
        assets.AddToCache("bad,name");
        assets.AddToCache("");
        Assert.Equal("solenne_01_01,solenne_01_03,solenne_01_02,", Host.Engine.Preferences.GetString(Consts.PREFS_CACHED_VIDEOS));
    }

    [Fact]
    public void Initialize_maps_names_to_urls_and_photos_taking_each_name_once_and_only_photos_that_exist()
    {
        var assets = NewCache();
        var photo = new Platform.Graphics.Texture(2, 3);
        // Only one photo for three distinct names: `a` gets it, while `b` has none and must be
        // absent from the map rather than mapped to null.
        assets.PhotoSprites = [new PhotoSprites { sprites = [photo] }];
        var albums = new AppDataFromServer();
        albums.albums.Add(new PhotoCardAlbum { photoCards = [new() { imageName = "a", videoUrl = "u1" }, new() { imageName = "b", videoUrl = "u2" }, new() { imageName = "a", videoUrl = "u3" }] });
        albums.albums.Add(new PhotoCardAlbum { photoCards = [new() { imageName = "c", videoUrl = "u4" }] });

        assets.Initialize(albums);

        Assert.Equal(["a", "b", "c"], assets.GetCached());
        // `a` occurs twice, with u1 and u3; the first address wins.
        Assert.Equal("u1", assets.GetUrlByImageName("a"));
        Assert.Equal("", assets.GetUrlByImageName("zz"));
        Assert.Same(photo, assets.PhotoSpriteMap["a"]);
        Assert.False(assets.PhotoSpriteMap.ContainsKey("b"));
    }

    [Fact]
    public void Load_from_cache_downloads_a_missing_video_once_then_answers_from_the_file_without_the_network()
    {
        var assets = NewCache();
        var url = Server.Server.BaseUrl + Server.VideoPath("solenne", "solenne_01_02");
        var albums = new AppDataFromServer();
        // The added letter makes an address the server has no video for, so the second card's
        // download fails.
        albums.albums.Add(new PhotoCardAlbum { photoCards = [new() { imageName = "solenne_01_02", videoUrl = url }, new() { imageName = "gone", videoUrl = url + "x" }] });
        assets.Initialize(albums);
        var expected = Path.Combine(Host.DataDir, "solenne_01_02.mp4");

        Assert.Equal(expected, Await(assets.LoadFromCacheOrDownloadAsync(null, "solenne_01_02", Consts.mp4)));
        Assert.Equal(Server.VideoBytes, File.ReadAllBytes(expected));
        // The size is a whole-number division by 1000, so the log drops the remainder.
        Assert.Contains(Logs.Texts, t => t.StartsWith($"Got Video File({expected}) Cached(False) size({Server.VideoBytes.Length / 1000}KB)", StringComparison.Ordinal));

        // From here a request for this video would fail, so a correct path can only come from the
        // saved file.
        Server.Faults.Set(Server.VideoPath("solenne", "solenne_01_02"), Content.Server.Fault.Status(500));
        var second = assets.LoadFromCacheOrDownloadAsync("", "solenne_01_02", Consts.mp4);
        // Checked before any frame runs: a cached video is answered at once, without waiting for
        // the engine.
        Assert.True(second.IsCompleted);
        Assert.Equal(expected, Await(second));
        Assert.Equal(["solenne_01_02"], assets.CachedPhotos);
        Assert.Equal(assets.GetCachedFilePath(null, "solenne_01_02", Consts.mp4), assets.GetCachedFilePath("", "solenne_01_02", Consts.mp4));

        // A failed download gives an empty path instead of an exception, adds no name and leaves
        // no partial file.
        Assert.Equal("", Await(assets.LoadFromCacheOrDownloadAsync(null, "gone", Consts.mp4)));
        Assert.Equal(["solenne_01_02"], assets.CachedPhotos);
        Assert.False(File.Exists(Path.Combine(Host.DataDir, "gone.mp4")));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("a,b")]
    [InlineData("")]
    public void A_name_the_folder_guard_refuses_or_that_breaks_the_list_is_never_downloaded(string name)
    {
        var assets = NewCache();
        var finished = new List<bool>();
        assets.DownloadVideo(Server.Server.BaseUrl + Server.VideoPath("solenne", "solenne_01_01"), null, name, Consts.mp4, null, (ok, _) => finished.Add(ok));
        // No frame has run, so the refusal is reported during the call itself, and exactly once.
        Assert.Equal([false], finished);
        Assert.Empty(assets.CachedPhotos);
        Assert.Empty(Directory.GetFiles(Host.DataDir, "*.mp4", SearchOption.AllDirectories));
    }
}
