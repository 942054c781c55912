/*
 * Runs the catalogue start-up against a local content server: compare versions, download or read
 * the local copy, then publish the packages. The server fixture is shared by the tests of the
 * class, so the constructor clears faults and serves both files anew before it makes a scene. A
 * test then changes the server, the stored version or the local copy, calls Sync and checks the
 * end state. The last tests cover how names are filtered and duplicates dropped while a catalogue
 * is taken in.
 */
using App.Tests.Net;
using Platform.Logging;
using Velora;

namespace App.Tests.Catalogue;

public sealed class RuntimeDataSyncTests : IClassFixture<ServerFixture>, IDisposable
{
    private readonly ServerFixture _server;
    private readonly CatalogueScene _scene;

    public RuntimeDataSyncTests(ServerFixture server)
    {
        _server = server;
        // Faults and replaced files outlive a test on the shared server, so both are reset here,
        // or one test's broken catalogue would reach the next.
        _server.Faults.ClearAll();
        Serve(Consts.AppVersionFileName, TestCatalogue.VersionJson(3, server.Server.BaseUrl));
        Serve(Consts.AppDataFileName, TestCatalogue.Json(server.Server.BaseUrl));
        _scene = new CatalogueScene(server.Server.BaseUrl);
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The version file says 3 while the catalogue itself carries version 1, so the stored 3 shows
    /// that the number comes from the version file.
    /// </summary>
    [Fact]
    public void First_start_downloads_the_catalogue_and_stores_its_version()
    {
        using var log = Log.Capture();
        Assert.Equal(CatalogueSyncState.Ready, _scene.Sync());
        Assert.Equal(3, _scene.Host.Engine.Preferences.GetInt(Consts.PrefKey_AppDataVersion));
        Assert.True(log.Contains("SetAlbumData albums(2) "));
        Assert.True(log.Contains("version: 0 "));
        Assert.True(File.Exists(Path.Combine(_scene.DataDir, Consts.AppDataFileName)));
        Assert.Equal(_server.Server.BaseUrl, _scene.Data.ServerAddress);
    }

    /// <summary>
    /// The local copy lacks the package plain while the server's copy has both, so a single package
    /// shows which copy was used.
    /// </summary>
    [Fact]
    public void An_equal_version_loads_the_local_copy()
    {
        _scene.Host.Engine.Preferences.SetInt(Consts.PrefKey_AppDataVersion, 3);
        var local = TestCatalogue.Make(_server.Server.BaseUrl);
        local.packages.RemoveAt(1);
        _scene.WriteLocal(Consts.AppDataFileName, CatalogueJson.Write(local));

        Assert.Equal(CatalogueSyncState.Ready, _scene.Sync());
        Assert.Single(_scene.Data.Packages);
    }

    /// <summary>
    /// The stored version equals the server's 3, which alone would mean no download. Two packages
    /// can then only have come from the server, as the local file is absent or not JSON.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("unreadable")]
    public void A_current_version_without_a_readable_local_copy_downloads_it_again(string local)
    {
        _scene.Host.Engine.Preferences.SetInt(Consts.PrefKey_AppDataVersion, 3);
        if (local == "unreadable")
            _scene.WriteLocal(Consts.AppDataFileName, "{ not json");

        Assert.Equal(CatalogueSyncState.Ready, _scene.Sync());
        Assert.Equal(2, _scene.Data.Packages.Count);
    }

    [Fact]
    public void A_server_that_is_down_leaves_a_clear_error_and_a_retry_recovers()
    {
        _server.Faults.Set("/" + Consts.AppVersionFileName, Content.Server.Fault.Status(500));
        Assert.Equal(CatalogueSyncState.Failed, _scene.Sync());
        // A failed first sync leaves no catalogue at all, so callers must expect AppData to be
        // null until a retry succeeds.
        Assert.Null(_scene.Data.AppData);
        Assert.NotEmpty(_scene.Data.SyncError);

        _server.Faults.ClearAll();
        // RetrySync does not finish within the call; frames must run before the state becomes
        // Ready.
        _scene.Data.RetrySync();
        Assert.True(_scene.Host.RunUntil(() => _scene.Data.SyncState == CatalogueSyncState.Ready));
        Assert.Equal(2, _scene.Data.Packages.Count);
    }

    /// <summary>
    /// The version may be stored only once its catalogue has been read. Stored earlier, it would
    /// mark a catalogue as current that never arrived.
    /// </summary>
    [Fact]
    public void An_unreadable_download_keeps_the_stored_version_and_fails()
    {
        _server.Faults.Set("/" + Consts.AppDataFileName, Content.Server.Fault.Empty());
        Assert.Equal(CatalogueSyncState.Failed, _scene.Sync());
        Assert.False(_scene.Host.Engine.Preferences.HasKey(Consts.PrefKey_AppDataVersion));
        Assert.Null(_scene.Data.AppData);
    }

    /// <summary>
    /// Names become paths under the data folder. The first package is dropped for its own name, the
    /// second because one of its cards has a slash in its name, and the shop list loses the dropped
    /// name too. The other packages still load, so the sync ends Ready.
    /// </summary>
    [Fact]
    public void Names_that_would_leave_the_data_folder_take_their_package_out()
    {
        var data = TestCatalogue.Make(_server.Server.BaseUrl);
        data.packages.Add(new PackageDto { name = "../evil", storagePath = _server.Server.BaseUrl + "/x", cards = [new CardDto { name = "e1" }] });
        data.packages.Add(new PackageDto { name = "slashed", storagePath = _server.Server.BaseUrl + "/y", cards = [new CardDto { name = "a/b" }] });
        data.shopPackageItems.Add("../evil");
        Serve(Consts.AppDataFileName, CatalogueJson.Write(data));
        using var log = Log.Capture();

        Assert.Equal(CatalogueSyncState.Ready, _scene.Sync());
        Assert.Equal(["combos", "plain"], _scene.Data.Packages.Keys);
        Assert.Equal(["combos", "plain"], _scene.Data.AppData!.shopPackageItems);
        Assert.Equal(2, log.Texts.Count(t => t.Contains("left out of the catalogue", StringComparison.Ordinal)));
        // The name ../evil would resolve to a folder beside the data folder, so that is where to
        // look.
        Assert.False(Directory.Exists(Path.Combine(Path.GetDirectoryName(_scene.DataDir)!, "evil")));
    }

    /// <summary>
    /// Card and combo names must be unique across packages, not just within one: c1 and pair
    /// already belong to combos, so plain loses its additions. With the second plain package that
    /// makes three errors, and looking up c1 still leads to combos.
    /// </summary>
    [Fact]
    public void Duplicate_names_keep_the_first_and_log_each_duplicate()
    {
        var data = TestCatalogue.Make(_server.Server.BaseUrl);
        data.packages.Add(new PackageDto { name = "plain", storagePath = "z" });
        // Index 1 is the first plain package, the one that is kept; the duplicate added above sits
        // at index 2.
        data.packages[1].cards.Add(new CardDto { name = "c1" });
        data.packages[1].combos.Add(new ComboDto { file = "pair" });
        using var log = Log.Capture();
        _scene.Data.SetAlbumData(data);

        Assert.Equal(2, _scene.Data.Packages.Count);
        Assert.NotEqual("z", _scene.Data.Packages["plain"].storagePath);
        Assert.Equal(3, _scene.Data.GetPackage("plain").cards.Count);
        Assert.Empty(_scene.Data.GetPackage("plain").combos);
        Assert.Equal(3, log.Count(LogLevel.Error));
        Assert.EndsWith("/packages/combos/c1.mp4", _scene.Data.GetVideoUrlByName("c1"), StringComparison.Ordinal);
    }

    private void Serve(string name, string text) => _server.AddFile("/" + name, System.Text.Encoding.UTF8.GetBytes(text));
}
