/*
 * Checks what the open shop lists: featured entries, rows, search results, descriptions and a
 * catalogue update. The shared constructor waits for a finished sync and opens the shop, so tests
 * start with the four standard packages on screen. They change the search field, click entries or
 * publish a new catalogue, advance the host and compare the visible rows by name and order.
 */
using App.Tests.Net;
using Platform.Ui;
using Velora;

namespace App.Tests.Screens;

public sealed class ShopTests : IClassFixture<ServerFixture>, IDisposable
{
    private readonly MenuWorld _world;
    private readonly ArShopPage _shop;

    public ShopTests(ServerFixture server)
    {
        _world = new MenuWorld(server);
        _world.Open(PageViews.ArShop);
        _shop = _world.Window<ArShopPage>(PageViews.ArShop);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Keeps the on-screen order and leaves out hidden rows, so comparisons cover order as well as
    /// content.
    /// </summary>
    private string[] ShownRows() => [.. _shop._listItems.Where(r => r.SceneObject.ActiveSelf).Select(r => r.PackageName)];

    /// <summary>
    /// Replaces the whole text of the field rather than appending to it, then runs a frame so the
    /// list is filtered.
    /// </summary>
    private void Type(string text)
    {
        _shop._searchInput!.Content = text;
        _world.Host.Step();
    }

    [Fact]
    public void The_shop_shows_the_featured_packages_and_every_listed_row_with_its_cover_and_texts()
    {
        Assert.Equal(["aurora", "garden", "letters"], _shop._exploreItems.Where(e => e.SceneObject.ActiveSelf).Select(e => e.PackageName));
        Assert.Equal(["aurora", "garden", "letters", "wide"], ShownRows());
        var garden = _shop._listItems[1];
        Assert.Equal("별빛 정원", garden.TitleText!.Content);
        Assert.Equal("루미나", garden.ArtistText!.Content);
        Assert.Same(_world.Data.GetPackageTexture("garden"), garden._packageRawImage!.Picture);
        Assert.True(_world.Data.IsPackageTextureLoaded("garden"));
    }

    /// <summary>
    /// "ra" finds "Aurora" and "Frames" in the titles. The single letter "r" leaves all four rows,
    /// although neither garden nor letters has an r in its title or artist: one character does not
    /// narrow the list.
    /// </summary>
    [Theory]
    [InlineData("루미", new[] { "garden" })]
    [InlineData("lumen", new[] { "aurora" })]
    [InlineData("AURORA", new[] { "aurora" })]
    [InlineData("ra", new[] { "aurora", "wide" })]
    [InlineData("달빛", new[] { "letters" })]
    [InlineData("r", new[] { "aurora", "garden", "letters", "wide" })]
    [InlineData("nothing like it", new string[0])]
    public void Search_matches_artist_or_title_anywhere_ignoring_case(string words, string[] rows)
    {
        Type(words);
        Assert.Equal(rows, ShownRows());
        // The empty-list message must be visible exactly when no row matches.
        Assert.Equal(rows.Length == 0, _shop._emptyText!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Shortening_the_words_brings_rows_back_and_reopening_shows_all_while_the_field_keeps_its_text()
    {
        Type("ora");
        Assert.Equal(["aurora"], ShownRows());
        Type("ra");
        Assert.Equal(["aurora", "wide"], ShownRows());
        Type("r");
        Assert.Equal(4, ShownRows().Length);
        Type("루미");
        // The info page covers the shop and is then popped. The shop returns with all rows while
        // the field still reads "루미", so leftover text does not filter until it is edited again.
        _world.Open(PageViews.ArShopPackageInfo, "garden");
        _world.Manager.PopWindow();
        _world.Host.Run(0.4);
        Assert.Equal(4, ShownRows().Length);
        Assert.Equal("루미", _shop._searchInput!.Content);
    }

    [Fact]
    public void The_explore_description_keeps_its_lines_cut_to_36_code_units()
    {
        // The limit applies to each line separately: 40 characters become 36, "short" is
        // untouched, and the final line break survives.
        Assert.Equal(new string('가', 36) + "\nshort\n", ArShopExploreItem.ResizeDescText(new string('가', 40) + "\nshort\n"));
        Assert.Equal("a\nb\nc", ArShopExploreItem.ResizeDescText("a\nb\nc"));
        // The first line has 38 code units, so its last two, "y.", are cut; the second line is
        // short enough to stay whole.
        Assert.Equal("Aurora Days — first line of the story.\nSecond line.".Split('\n')[0][..36] + "\nSecond line.", _shop._exploreItems[0]._descText!.Content);
    }

    [Fact]
    public void Rows_and_entries_open_the_package_info_page_with_the_whole_description()
    {
        _world.Click(_shop._exploreItems[1]._button);
        _world.Host.Run(0.4);
        var info = _world.Window<ArShopPackageInfoPage>(PageViews.ArShopPackageInfo);
        Assert.Same(info, _world.Manager.TopWindow);
        Assert.Equal("별빛 정원", info._titleText!.Content);
        // The info page shows the untrimmed text, unlike the explore entry that led here.
        Assert.Equal(_world.Data.GetPackage("garden").exploreDesc, info._exploreDescText!.Content);
        _world.Click(info._exitButton);
        _world.Host.Run(0.4);
        // This button sits on the row object itself, apart from the download and delete buttons.
        // The same page instance is reused, so its title must change to the new package.
        _world.Click(_shop._listItems[3].SceneObject.GetComponent<Button>());
        Assert.Equal("Wide Frames", info._titleText!.Content);
    }

    [Fact]
    public void A_newer_catalogue_on_the_server_refreshes_the_open_shop_on_the_next_sync()
    {
        var catalogue = _world.Catalogue();
        catalogue.packages[1].title = "별빛 정원 (리마스터)";
        // Only the catalogue entry is added, not the package's files, which is enough for checking
        // names and order.
        catalogue.packages.Add(MenuWorld.Package(catalogue.assetBundleUrl.Replace("/bundles", ""), "extra", "Extra Tape", "NEW", ["extra_01"]));
        catalogue.shopPackageItems.Insert(0, "extra");
        // The constructor published version 1, so 2 marks this catalogue as newer.
        _world.Publish(2, catalogue);
        _world.Data.RetrySync();
        // The state is already Ready from the first sync and would prove nothing, so the wait is
        // for the new package itself.
        Assert.True(_world.Host.RunUntil(() => _world.Data.Packages.ContainsKey("extra")));
        _world.Host.Step(2);
        Assert.Equal(["extra", "aurora", "garden", "letters", "wide"], ShownRows());
        // "extra" was inserted at the front, which moves garden from row 1 to row 2.
        Assert.Equal("별빛 정원 (리마스터)", _shop._listItems[2].TitleText!.Content);
    }
}
