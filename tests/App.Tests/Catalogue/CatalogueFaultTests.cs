/*
 * Runs catalogue syncs over real HTTP against a local server that can be told to fail. Most tests
 * first store an older one-package copy, then damage a served file or cut off the server, sync,
 * and compare the final state, the shown packages and the files on disk. With a stored copy a
 * failure ends in Offline, without one in Failed. The server is shared by the class, so the
 * constructor resets it before each test.
 */
using System.Text;
using App.Tests.Net;
using Content.Server;
using Platform.Logging;
using Velora;

namespace App.Tests.Catalogue;

/// <summary>A stored catalogue copy against a server that fails or serves damaged files, and catalogues with empty entries.</summary>
public sealed class CatalogueFaultTests : IClassFixture<ServerFixture>, IDisposable
{
    /// <summary>
    /// Lower than the version 3 that the server announces, so a sync has a newer catalogue to
    /// fetch.
    /// </summary>
    private const int StoredVersion = 2;

    private readonly ServerFixture _server;
    private readonly CatalogueScene _scene;

    public CatalogueFaultTests(ServerFixture server)
    {
        _server = server;
        // Faults and files set by an earlier test would otherwise leak into this one, so faults
        // are cleared and both good files are served again.
        _server.Faults.ClearAll();
        Serve(Consts.AppVersionFileName, TestCatalogue.VersionJson(3, server.Server.BaseUrl));
        Serve(Consts.AppDataFileName, TestCatalogue.Json(server.Server.BaseUrl));
        _scene = new CatalogueScene(server.Server.BaseUrl);
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Each name selects a case in the switch below. A name without a case would leave the good
    /// file in place and the test would fail.
    /// </summary>
    public static TheoryData<string> DamagedDownloads => ["truncated", "empty", "not UTF-8", "an array", "50 MB of garbage", "cut transfer", "short body", "status 503"];

    [Theory]
    [MemberData(nameof(DamagedDownloads))]
    public void A_damaged_new_catalogue_leaves_the_stored_copy_byte_identical_and_shows_it(string damage)
    {
        var stored = StoreOnePackageCopy();
        var good = Encoding.UTF8.GetBytes(TestCatalogue.Json(_server.Server.BaseUrl));
        var dataPath = "/" + Consts.AppDataFileName;
        switch (damage)
        {
            case "truncated": _server.AddFile(dataPath, good[..(good.Length / 2)]); break;
            case "empty": _server.AddFile(dataPath, []); break;
            case "not UTF-8": _server.AddFile(dataPath, [0x7B, 0x22, 0xFF, 0xFE, 0xC3, 0x28, 0x22, 0x7D]); break;
            case "an array": Serve(Consts.AppDataFileName, "[1, 2, 3]"); break;
            case "50 MB of garbage":
                var garbage = new byte[50 * 1024 * 1024];
                // A fixed seed gives the same bytes on every run.
                new Random(16).NextBytes(garbage);
                _server.AddFile(dataPath, garbage);
                break;
            // These last three cases keep the good file and disturb only its delivery, whereas the
            // ones above replace its content.
            case "cut transfer": _server.Faults.Set(dataPath, Fault.CutAfter(good.Length / 3)); break;
            case "short body": _server.Faults.Set(dataPath, Fault.ShortBody(good.Length / 3)); break;
            case "status 503": _server.Faults.Set(dataPath, Fault.Status(503)); break;
        }

        // The 50 MB case needs longer than the default 15 seconds.
        Assert.Equal(CatalogueSyncState.Offline, _scene.Sync(timeout: 60));

        Assert.Equal(stored, File.ReadAllBytes(Path.Combine(_scene.DataDir, Consts.AppDataFileName)));
        Assert.Equal(["combos"], _scene.Data.Packages.Keys);
        // The version number must stay with the old file. If it moved to 3, the stored copy would
        // pass for the new catalogue.
        Assert.Equal(StoredVersion, _scene.Host.Engine.Preferences.GetInt(Consts.PrefKey_AppDataVersion));
        Assert.NotEmpty(_scene.Data.SyncError);
        // Exactly two files may remain, so a partial download left in the folder fails the test.
        Assert.Equal([Consts.AppDataFileName, "preferences.json"], Directory.GetFiles(_scene.DataDir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_good_new_catalogue_replaces_the_stored_copy()
    {
        StoreOnePackageCopy();
        Assert.Equal(CatalogueSyncState.Ready, _scene.Sync());
        // The stored copy holds one package and the served one two, so the count shows which is in
        // use.
        Assert.Equal(2, _scene.Data.Packages.Count);
        Assert.Equal(TestCatalogue.Json(_server.Server.BaseUrl), File.ReadAllText(Path.Combine(_scene.DataDir, Consts.AppDataFileName)));
        Assert.Equal(3, _scene.Host.Engine.Preferences.GetInt(Consts.PrefKey_AppDataVersion));
    }

    public static TheoryData<string> Unreachable => ["status 500", "no server", "version file not JSON"];

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void Without_the_server_the_stored_copy_is_shown_offline_and_retry_goes_online(string how)
    {
        StoreOnePackageCopy();
        var versionPath = "/" + Consts.AppVersionFileName;
        switch (how)
        {
            case "status 500": _server.Faults.Set(versionPath, Fault.Status(500)); break;
            // Nothing is expected to listen on this port, so the connection is refused at once.
            case "no server": APP.Config.CatalogueUrl = "http://127.0.0.1:9"; break;
            case "version file not JSON": Serve(Consts.AppVersionFileName, "<html>captive portal</html>"); break;
        }
        using var log = Log.Capture();

        Assert.Equal(CatalogueSyncState.Offline, _scene.Sync());
        Assert.True(_scene.Data.IsOffline);
        Assert.Equal(["combos"], _scene.Data.Packages.Keys);
        Assert.NotEmpty(_scene.Data.SyncError);
        Assert.True(log.Contains("Prefs: Enabled Ar Packages (1, combos) "));

        // Undoes all three kinds of failure, whichever one this row used.
        _server.Faults.ClearAll();
        Serve(Consts.AppVersionFileName, TestCatalogue.VersionJson(3, _server.Server.BaseUrl));
        APP.Config.CatalogueUrl = _server.Server.BaseUrl;
        Assert.Equal(CatalogueSyncState.Ready, _scene.Sync());
        Assert.Equal(2, _scene.Data.Packages.Count);
        // A successful retry must also clear the message left by the offline sync.
        Assert.Equal("", _scene.Data.SyncError);
    }

    [Fact]
    public void Without_the_server_and_without_a_stored_copy_the_load_fails()
    {
        APP.Config.CatalogueUrl = "http://127.0.0.1:9";
        Assert.Equal(CatalogueSyncState.Failed, _scene.Sync());
        Assert.Null(_scene.Data.AppData);
        Assert.Contains("Connection refused", _scene.Data.SyncError, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row puts null in a different list beside the valid card a1. The card must still load,
    /// and the log must name the list that held the null.
    /// </summary>
    [Theory]
    [InlineData("packages", """{"packages": [null, {"name": "a", "cards": [{"name": "a1"}]}]}""", "a1")]
    [InlineData("cards", """{"packages": [{"name": "a", "cards": [null, {"name": "a1"}, null]}]}""", "a1")]
    [InlineData("combos", """{"packages": [{"name": "a", "combos": [null], "cards": [{"name": "a1"}]}]}""", "a1")]
    public void Empty_entries_are_skipped_with_an_error_line(string list, string json, string card)
    {
        Serve(Consts.AppDataFileName, json);
        using var log = Log.Capture();

        Assert.Equal(CatalogueSyncState.Ready, _scene.Sync());
        Assert.NotNull(_scene.Data.GetCard(card));
        Assert.Contains(log.Texts, t => t.Contains("An empty entry in the " + list, StringComparison.Ordinal));
    }

    [Fact]
    public void An_unexpected_error_ends_the_load_failed_instead_of_loading_for_ever()
    {
        APP.Config.CatalogueUrl = "catalogue without a scheme";
        // Sync itself asserts that a final state is reached in time, so a load stuck in progress
        // fails there.
        Assert.Equal(CatalogueSyncState.Failed, _scene.Sync());
        Assert.NotEmpty(_scene.Data.SyncError);
    }

    /// <summary>Stores a one-package copy as the version before the server's, enabled; returns its bytes.</summary>
    private byte[] StoreOnePackageCopy()
    {
        var local = TestCatalogue.Make(_server.Server.BaseUrl);
        // Leaves only the first package, "combos", which the tests then look for by name.
        local.packages.RemoveAt(1);
        var bytes = Encoding.UTF8.GetBytes(CatalogueJson.Write(local, indented: true));
        File.WriteAllBytes(Path.Combine(_scene.DataDir, Consts.AppDataFileName), bytes);
        // File, version and enabled list are written together and must precede the sync, which
        // reads them as the state of an earlier run.
        _scene.Host.Engine.Preferences.SetInt(Consts.PrefKey_AppDataVersion, StoredVersion);
        _scene.Host.Engine.Preferences.SetString(Consts.PrefKey_EnabledArPackages, "combos");
        return bytes;
    }

    private void Serve(string name, string text) => _server.AddFile("/" + name, Encoding.UTF8.GetBytes(text));
}
