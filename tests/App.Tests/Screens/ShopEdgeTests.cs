/*
 * Covers the shop and collection pages when the catalogue is late, names unknown packages or holds
 * more than the pages can show. The constructor publishes an oversized catalogue and then makes
 * the menu's first sync fail, so each test begins in the Failed state with a server that works
 * again. A test then starts the sync itself, before or after opening a page, depending on what it
 * checks. Downloads are imitated by writing files straight into the data directory, since the
 * added packages have no files on the server.
 */
using App.Tests.Net;
using AppScenes;
using Korvit;
using Velora;

namespace App.Tests.Screens;

public sealed class ShopEdgeTests : IClassFixture<ServerFixture>, IDisposable
{
    private readonly MenuWorld _world;

    public ShopEdgeTests(ServerFixture server)
    {
        // With startMenu off the intro has not run yet, which leaves time to replace the catalogue
        // and set the fault before the first sync.
        _world = new MenuWorld(server, startMenu: false);
        var catalogue = _world.Catalogue();
        // Cuts the "/bundles" suffix off the bundle address to get the server's base address back.
        var baseUrl = catalogue.assetBundleUrl[..^"/bundles".Length];
        for (var i = 0; i < 20; i++)
            catalogue.packages.Add(MenuWorld.Package(baseUrl, $"more_{i:D2}", $"More {i}", "Many", ["x"]));
        // Thirty cards, big_01 to big_30, exceed the 24 that the card pages show.
        catalogue.packages.Add(MenuWorld.Package(baseUrl, "big", "Big Box", "Crowd", [.. Enumerable.Range(1, 30).Select(i => $"big_{i:D2}")], p => p.downloadUnit = 2));
        // "ghost" exists in no package, and "big" is moved to the front. Without the ghost this
        // lists 25 packages: the four usual ones, twenty "more" and "big".
        catalogue.shopPackageItems = ["ghost", "big", .. catalogue.packages.Select(p => p.name).Where(n => n != "big")];
        // After the ghost come eight real names: the four usual packages and more_00 to more_03.
        catalogue.shopExploreItems = ["ghost", .. catalogue.packages.Take(8).Select(p => p.name)];
        _world.Publish(1, catalogue);
        // The main menu's own first load fails, so each test starts from a menu without a catalogue.
        server.Faults.Set("/" + Consts.AppVersionFileName, Content.Server.Fault.Status(503));
        _world.Host.Run(MainSceneLogic.IntroSeconds + 0.1);
        // The failure must be reached before the fault is cleared, or the first sync could still
        // succeed.
        Assert.True(_world.Host.RunUntil(() => _world.Data.SyncState == CatalogueSyncState.Failed));
        server.Faults.ClearAll();
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_shop_opened_before_the_catalogue_says_it_is_loading_and_fills_in_when_it_arrives()
    {
        // Opened without the helper's 0.4 s run, because one frame is enough for the message to
        // appear.
        _world.Manager.OpenWindow((int)PageViews.ArShop);
        _world.Host.Step();
        var shop = _world.Window<ArShopPage>(PageViews.ArShop);
        Assert.True(shop._emptyText!.SceneObject.ActiveSelf);
        Assert.Equal("카탈로그를 불러오지 못했습니다.\n메인 메뉴에서 다시 시도해 주세요.", shop._emptyText.Content);
        Assert.DoesNotContain(shop._listItems, r => r.SceneObject.ActiveSelf);

        // The retry replaces the failure text with the loading text within one frame, and the page
        // stays open throughout.
        _world.Data.RetrySync();
        _world.Host.Step();
        Assert.Equal("카탈로그를 불러오는 중…", shop._emptyText.Content);
        Assert.True(_world.Host.RunUntil(() => _world.Data.SyncState == CatalogueSyncState.Ready));
        _world.Host.Step(2);
        Assert.False(shop._emptyText.SceneObject.ActiveSelf);
        // Row 0 is "big" because the ghost takes no row, so aurora is at 1. Holding the right
        // texture object is not taken as proof that the cover has arrived, hence the second
        // condition.
        Assert.True(_world.Host.RunUntil(() => shop._listItems[1]._packageRawImage!.Picture == _world.Data.GetPackageTexture("aurora") && _world.Data.IsPackageTextureLoaded("aurora")));
    }

    [Fact]
    public void A_collection_opened_before_the_catalogue_fills_in_when_it_arrives()
    {
        _world.Manager.OpenWindow((int)PageViews.MyCollection);
        _world.Host.Step();
        var page = _world.Window<MyCollectionPage>(PageViews.MyCollection);
        Assert.Equal("카탈로그를 불러오지 못했습니다.\n메인 메뉴에서 다시 시도해 주세요.", page._emptyText!.Content);
        Directory.CreateDirectory(Path.Combine(_world.DataDir, "letters"));
        // The content is plain text, not a PNG: for a card-by-card package, the presence of one
        // card's file is enough to list it as collected.
        File.WriteAllText(Path.Combine(_world.DataDir, "letters", "letters_01.png"), "a card picture is on the device");

        _world.Data.RetrySync();
        Assert.True(_world.Host.RunUntil(() => _world.Data.SyncState == CatalogueSyncState.Ready));
        _world.Host.Step(2);
        Assert.Equal(["letters"], page._items.Where(i => i.SceneObject.ActiveSelf).Select(i => i.PackageName));
        Assert.False(page._emptyText.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Lists_longer_than_their_pools_and_names_the_catalogue_lacks_show_what_fits_and_are_logged()
    {
        // Starts the load again after the constructor's failed one, so the shop opens with the
        // catalogue already in place.
        _world.Data.InitializeRuntimeData();
        Assert.True(_world.Host.RunUntil(() => _world.Data.SyncState == CatalogueSyncState.Ready));
        _world.Open(PageViews.ArShop);
        var shop = _world.Window<ArShopPage>(PageViews.ArShop);
        Assert.Equal(VeloraMenuScene.ExplorePool, shop._exploreItems.Count(e => e.SceneObject.ActiveSelf));
        // The unknown name at the front is skipped without leaving an empty entry, so aurora moves
        // into the first place.
        Assert.Equal("aurora", shop._exploreItems[0].PackageName);
        Assert.Equal(VeloraMenuScene.PackageRowPool, shop._listItems.Count(r => r.SceneObject.ActiveSelf));
        Assert.Equal("big", shop._listItems[0].PackageName);
        Assert.DoesNotContain(shop._listItems, r => r.PackageName == "ghost");
        Assert.True(_world.Logs.ContainsPart("more packages than the page shows"));

        _world.Click(shop._listItems[0]._dividedDownloadButton);
        Assert.True(_world.Host.RunUntil(() => _world.Manager.TopWindow is DividedDownloadPage));
        _world.Host.Step();
        var page = _world.Window<DividedDownloadPage>(PageViews.DividedDownload);
        Assert.Equal(VeloraMenuScene.CardRowPool, page._items.Count(i => i.SceneObject.ActiveSelf));
        // The server has no pictures for these cards: each shows a plain tile.
        Assert.All(page._items, i => Assert.Equal(UiKit.Raised, i._cardRawImage!.Color));
        Assert.True(_world.Logs.ContainsPart("has 30 cards; the page shows the first 24"));
    }

    [Fact]
    public void A_collection_and_a_package_larger_than_the_collection_pools_show_what_fits_in_order_and_are_logged()
    {
        _world.Data.InitializeRuntimeData();
        Assert.True(_world.Host.RunUntil(() => _world.Data.SyncState == CatalogueSyncState.Ready));
        // Thirteen whole packages, more_00 to more_12, plus "big" make fourteen collected, two
        // more than the page's twelve places.
        foreach (var name in Enumerable.Range(0, 13).Select(i => $"more_{i:D2}"))
        {
            // Every file in the package's download list is written. Three bytes each will do,
            // since the page goes by presence here.
            foreach (var file in _world.Data.GetDownloadFileNamesInPackage(name))
                Put(name, file, [1, 2, 3]);
        }
        var picture = new Platform.Graphics.Texture(8, 12);
        picture.Fill(Platform.Graphics.Color.White);
        // The cards of "big" need a real picture because the detail page loads and shows it; the
        // videos can stay dummies.
        var png = Platform.Media.Pictures.PictureCodec.EncodePng(picture);
        foreach (var card in _world.Data.GetPackage("big").cards)
        {
            Put("big", card.name + ".mp4", [1, 2, 3]);
            Put("big", card.name + ".png", png);
        }

        _world.Open(PageViews.MyCollection);
        var collection = _world.Window<MyCollectionPage>(PageViews.MyCollection);
        // "big" takes the first place, as in the shop list, although it was added last to the
        // packages. That leaves eleven places, so more_11 and more_12 drop out.
        Assert.Equal(["big", .. Enumerable.Range(0, 11).Select(i => $"more_{i:D2}")],
            collection._items.Where(i => i.SceneObject.ActiveSelf).Select(i => i.PackageName));
        Assert.True(_world.Logs.ContainsPart("14 packages are collected; the page shows the first 12"));

        _world.Click(collection._items[0]._button);
        _world.Host.Run(0.4);
        var detail = _world.Window<MyCollectionDetailPage>(PageViews.MyCollectionDetail);
        Assert.Equal(VeloraMenuScene.CollectionCardPool, detail._items.Count(i => i.SceneObject.ActiveSelf));
        Assert.True(_world.Logs.ContainsPart("Package big has more downloaded cards than the page shows (24)"));
        var textures = _world.Data.CardTextures;
        // Pictures arrive over later frames, so the test waits for the last item to have one
        // before comparing.
        Assert.True(_world.Host.RunUntil(() => detail._items[^1]._cardRawImage!.Picture is not null), "the card pictures did not fill in");
        // Reference equality shows that the page uses the texture held in the runtime data, and
        // the two ends show that cards 1 to 24 kept their order.
        Assert.Same(textures["big_01"], detail._items[0]._cardRawImage!.Picture);
        Assert.Same(textures["big_24"], detail._items[^1]._cardRawImage!.Picture);
    }

    /// <summary>
    /// Creates the package folder when needed and overwrites an existing file. Call it before
    /// opening the page that is to list the files.
    /// </summary>
    private void Put(string package, string file, byte[] bytes)
    {
        Directory.CreateDirectory(Path.Combine(_world.DataDir, package));
        File.WriteAllBytes(_world.PackageFile(package, file), bytes);
    }
}
