/*
 * Checks the catalogue overview screen through a failed load and a retry. The constructor clears
 * old faults and serves a version file and a catalogue that name this server's address, then
 * builds the scene on it. The test blocks the version file, reads the status card, lifts the fault
 * and presses Retry until the packages are listed.
 */
using App.Tests.Catalogue;
using App.Tests.Net;
using Platform.Ui;
using Velora;

namespace App.Tests.Screens;

public sealed class CatalogueOverviewTests : IClassFixture<ServerFixture>, IDisposable
{
    private readonly ServerFixture _server;
    private readonly CatalogueScene _scene;

    public CatalogueOverviewTests(ServerFixture server)
    {
        _server = server;
        server.Faults.ClearAll();
        server.AddFile("/" + Consts.AppVersionFileName, System.Text.Encoding.UTF8.GetBytes(TestCatalogue.VersionJson(1, server.Server.BaseUrl)));
        server.AddFile("/" + Consts.AppDataFileName, System.Text.Encoding.UTF8.GetBytes(TestCatalogue.Json(server.Server.BaseUrl)));
        _scene = new CatalogueScene(server.Server.BaseUrl);
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void A_failed_load_says_why_and_offers_a_retry_that_shows_the_packages()
    {
        // The catalogue itself is still served; losing the version file is enough to fail the
        // load.
        _server.Faults.Set("/" + Consts.AppVersionFileName, Content.Server.Fault.Status(404));
        _scene.Sync();
        // One frame lets the screen pick up the state that Sync left.
        _scene.Host.Step();
        var screen = _scene.Host.Engine.Scenes.Find("/Canvas/CatalogueOverview")!;
        var retry = screen.FindChild("StatusCard/Retry")!;
        Assert.True(retry.ActiveInHierarchy);
        Assert.Equal("The catalogue could not be loaded", screen.FindChild("StatusCard/Status")!.GetComponent<Text>()!.Content);
        Assert.Equal(_scene.Data.SyncError, screen.FindChild("StatusCard/Detail")!.GetComponent<Text>()!.Content);

        _server.Faults.ClearAll();
        retry.GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(_scene.Host.RunUntil(() => _scene.Data.SyncState == CatalogueSyncState.Ready, 15));
        _scene.Host.Step(2);
        Assert.False(retry.ActiveInHierarchy);
        // Destroyed children can still be listed under the grid, so they are filtered out before
        // the names are compared.
        Assert.Equal(["combos", "plain"], screen.FindChild("Packages/Grid")!.Children.Where(c => !c.IsDestroyed).Select(c => c.Name));
    }
}
