/*
 * Tests the collection page, its detail page and the settings page in a MenuWorld that is new for
 * each test. The Download helper puts package files on the device without going through the shop,
 * and the pages are then opened and their items inspected. Page objects stay in use after a window
 * is popped and opened again, so several checks look for state that must be refreshed or reset on
 * opening.
 */
using App.Tests.Net;
using Korvit;
using Platform.Ui;
using Velora;

namespace App.Tests.Screens;

public sealed class CollectionAndSettingsTests : IClassFixture<ServerFixture>, IDisposable
{
    private readonly MenuWorld _world;

    public CollectionAndSettingsTests(ServerFixture server) => _world = new MenuWorld(server);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Fetches files through the cache manager and steps frames until its callback has run, failing
    /// the test unless it reports success. Without names it takes each address of the package; with
    /// names it keeps the addresses ending in a slash plus the name, so letters_02.png selects that
    /// one file.
    /// </summary>
    private void Download(string package, params string[] files)
    {
        var done = false;
        var ok = false;
        var urls = _world.Data.GetDownloadUrlsInPackage(package).Where(u => files.Length == 0 || files.Any(f => u.EndsWith("/" + f, StringComparison.Ordinal))).ToList();
        // The callback sets both flags together, so ok already holds the outcome when the wait on
        // done ends.
        APP.CacheFileMgr.DownloadFiles(urls, package, _ => { }, (success, _) => (done, ok) = (true, success));
        Assert.True(_world.Host.RunUntil(() => done));
        Assert.True(ok);
    }

    [Fact]
    public void The_collection_lists_complete_whole_packages_and_card_packages_with_a_picture_in_shop_order()
    {
        _world.Open(PageViews.MyCollection);
        var page = _world.Window<MyCollectionPage>(PageViews.MyCollection);
        Assert.DoesNotContain(page._items, i => i.SceneObject.ActiveSelf);
        Assert.True(page._emptyText!.SceneObject.ActiveSelf);
        _world.Manager.PopWindow();

        Download("wide");
        Download("aurora");
        // Makes aurora incomplete again, so it must be missing from the list. The letters package
        // below gets a single picture, which is enough for a card package.
        File.Delete(_world.PackageFile("aurora", "aurora_02.mp4"));
        Download("letters", "letters_02.png");
        _world.Open(PageViews.MyCollection);
        // The wide package was downloaded first yet comes second, so the order is not that of the
        // downloads.
        Assert.Equal(["letters", "wide"], page.CheckMyDownloads());
        Assert.Equal(["letters", "wide"], page._items.Where(i => i.SceneObject.ActiveSelf).Select(i => i.PackageName));
        Assert.False(page._items[0]._artistText!.SceneObject.ActiveSelf);
        Assert.Equal(_world.Data.GetPackage("wide").exploreDesc, page._items[1]._expoloreDescText!.Content);
        Assert.False(page._emptyText.SceneObject.ActiveSelf);

        // A card package with only pictures opens on an empty detail page.
        _world.Click(page._items[0]._button);
        _world.Host.Run(0.4);
        var detail = _world.Window<MyCollectionDetailPage>(PageViews.MyCollectionDetail);
        Assert.DoesNotContain(detail._items, i => i.SceneObject.ActiveSelf);
        Assert.True(detail._emptyText!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_detail_page_shows_the_downloaded_cards_at_the_package_shape_and_starts_at_the_top()
    {
        Download("aurora");
        _world.Open(PageViews.MyCollectionDetail, "aurora");
        var detail = _world.Window<MyCollectionDetailPage>(PageViews.MyCollectionDetail);
        Assert.Equal(2, detail._items.Count(i => i.SceneObject.ActiveSelf));
        var fitter = detail._items[0].RatioFitter!;
        Assert.Equal(RatioFitMode.WidthControlsHeight, fitter.Mode);
        Assert.Equal(0.08f / 0.12f, fitter.AspectRatio, 4);
        Assert.True(_world.Host.RunUntil(() => detail._items[0]._cardRawImage!.Picture is not null, 5));

        // Scrolls away from the top by hand; otherwise the later check for 0 would pass even if
        // opening the page reset nothing.
        detail._scrollContent!.AnchoredPosition = new System.Numerics.Vector2(0, 300);
        _world.Manager.PopWindow();
        Download("wide");
        _world.Open(PageViews.MyCollectionDetail, "wide");
        Assert.Equal(0, detail._scrollContent.AnchoredPosition.Y);
        Assert.Single(detail._items, i => i.SceneObject.ActiveSelf);
        // The same ratio as for aurora, about 0.667, but with the controlling side swapped.
        Assert.Equal(RatioFitMode.HeightControlsWidth, detail._items[0].RatioFitter!.Mode);
        Assert.Equal(0.08f / 0.12f, detail._items[0].RatioFitter!.AspectRatio, 4);
    }

    /// <summary>
    /// Equal sides and upright shapes let the width control the height, with width / height as the
    /// ratio. A shape wider than high swaps both: 0.52 by 0.5 lets the height control the width
    /// with 0.5 / 0.52, about 0.96. In these cases the ratio is the shorter side over the longer
    /// and stays at or below 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, RatioFitMode.WidthControlsHeight, 1f)]
    [InlineData(0.52f, 0.5f, RatioFitMode.HeightControlsWidth, 0.5f / 0.52f)]
    [InlineData(0.08f, 0.12f, RatioFitMode.WidthControlsHeight, 0.08f / 0.12f)]
    public void Card_pictures_take_their_side_from_the_shape(float width, float height, RatioFitMode mode, float ratio)
    {
        var item = _world.Window<MyCollectionDetailPage>(PageViews.MyCollectionDetail)._items[0];
        item.SetData(new VideoShape { width = width, height = height }, "no such card");
        Assert.Equal(mode, item.RatioFitter!.Mode);
        Assert.Equal(ratio, item.RatioFitter.AspectRatio, 4);
        // A card without a picture shows a plain tile instead of nothing.
        Assert.Null(item._cardRawImage!.Picture);
        Assert.Equal(UiKit.Raised, item._cardRawImage.Color);
    }

    [Fact]
    public void Settings_show_the_stored_quality_and_switching_to_high_stores_0_and_logs_false()
    {
        // The stored flag means low quality while the toggle means high quality, so true here must
        // show as off.
        _world.Data.SetLowQualityVideoActive(true);
        _world.Open(PageViews.Settings);
        var settings = _world.Window<SettingsPage>(PageViews.Settings);
        var toggle = settings._toggleHighQuality!;
        Assert.False(toggle.IsOn);
        Assert.Equal(UiKit.Raised, toggle.SceneObject.GetComponent<Image>()!.Color);

        toggle.IsOn = true;
        _world.Host.Step();
        // Switching high quality on clears the low-quality flag, hence 0 in the preferences and
        // False in the log.
        Assert.Equal(0, _world.Host.Engine.Preferences.GetInt(Consts.PrefKey_LowQuality));
        Assert.True(_world.Logs.Contains("UseHasSetLowQualityVideo (False) "));
        Assert.Equal(UiKit.Accent, toggle.SceneObject.GetComponent<Image>()!.Color);

        // Changes the stored value behind the toggle, which is still on. Coming back from the
        // terms page must read it again and show off.
        _world.Data.SetLowQualityVideoActive(true);
        _world.Click(settings._termsOfUseButton);
        _world.Host.Run(0.4);
        Assert.Equal("TermsOfUse", _world.Manager.TopWindow!.WindowName);
        _world.Click(_world.Window<TermsOfUsePage>(PageViews.TermsOfUse)._exitButton);
        _world.Host.Run(0.4);
        Assert.False(toggle.IsOn);
    }
}
