/*
 * Downloads packages through the shop's buttons and checks the row, the enabled list and the files
 * on disk together. Each test gets a new menu world with the shop already open, while the server
 * is shared by the class. The cases are a whole package fetched and deleted, a transfer cut midway
 * and then retried, and a card-by-card package that opens its own page. Row states are compared as
 * a string of visible button names, so an extra button fails a test just as a missing one does.
 */
using App.Tests.Net;
using Content.Server;
using Platform.Ui;
using Velora;

namespace App.Tests.Screens;

public sealed class PackageDownloadTests : IClassFixture<ServerFixture>, IDisposable
{
    private readonly ServerFixture _server;
    private readonly MenuWorld _world;
    private readonly ArShopPage _shop;

    public PackageDownloadTests(ServerFixture server)
    {
        _server = server;
        _world = new MenuWorld(server);
        _world.Open(PageViews.ArShop);
        _shop = _world.Window<ArShopPage>(PageViews.ArShop);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Inactive rows are skipped before the name is compared, and Single makes the test fail if the
    /// package has no visible row or more than one.
    /// </summary>
    private ArShopPackageItem Row(string package) => _shop._listItems.Single(r => r.SceneObject.ActiveSelf && r.PackageName == package);

    /// <summary>
    /// Joins the visible buttons' names in a fixed order, giving "download" or "delete" for one
    /// button and an empty string while a download hides them all.
    /// </summary>
    private static string Buttons(ArShopPackageItem row) =>
        string.Join(" ", new (string Name, Button? Button)[] { ("download", row._downloadButton), ("divided", row._dividedDownloadButton), ("delete", row._deleteButton) }
            .Where(b => b.Button!.SceneObject.ActiveSelf).Select(b => b.Name));

    [Fact]
    public void A_whole_package_downloads_with_its_ring_to_100_percent_is_enabled_and_then_shows_only_delete()
    {
        var row = Row("aurora");
        Assert.Equal("download", Buttons(row));
        Assert.Equal("divided", Buttons(Row("letters")));
        _world.Click(row._downloadButton);
        Assert.True(row._radialProgress!.ActiveSelf);
        Assert.Equal("", Buttons(row));
        Assert.True(_world.Logs.ContainsPart("ShowLoading 1 id(18003)") || _world.Logs.ContainsPart("id(18003)"));
        var seen = new List<string>();
        // Each round waits for the percentage text to change or the overlay to close. The list
        // starts empty, so the first round records the current text at once. A stalled download
        // makes RunUntil return false and fails the assert instead of looping forever.
        while (_world.Manager.LoadingWindow!.SceneObject.ActiveSelf)
        {
            Assert.True(_world.Host.RunUntil(() => seen.LastOrDefault() != row._percentageText!.Content || !_world.Manager.LoadingWindow.SceneObject.ActiveSelf));
            seen.Add(row._percentageText!.Content);
        }
        Assert.Equal("100%", row._percentageText!.Content);
        Assert.Equal(1f, row._slider!.FillAmount);
        Assert.True(_world.Logs.Contains("success(True) path() ") || _world.Logs.ContainsPart("success(True)"));
        Assert.Equal(["aurora"], _world.Data.EnabledArPackages);
        // The row swaps its ring for the delete button in a follow-up 0.1 s after the overlay
        // closes, so the checks above still see the full ring and those below need this extra
        // time.
        _world.Host.Run(0.2);
        Assert.False(row._radialProgress.ActiveSelf);
        Assert.Equal("delete", Buttons(row));
        Assert.True(File.Exists(_world.PackageFile("aurora", "aurora")));
        // Aurora offers low-quality videos, and a whole download brings those along with the full
        // ones.
        Assert.True(File.Exists(_world.PackageFile("aurora", "aurora_02_low.mp4")));

        // A second download of an enabled package does not list it twice.
        _world.Data.OnPackageDownloaded("aurora");
        Assert.Equal(["aurora"], _world.Data.EnabledArPackages);

        _world.Click(row._deleteButton);
        Assert.True(_world.Host.RunUntil(() => _world.Data.EnabledArPackages.Count == 0, 5));
        // The enabled list empties first; the extra time lets the folder's removal and the row's
        // buttons catch up.
        _world.Host.Run(0.25);
        Assert.False(Directory.Exists(Path.Combine(_world.DataDir, "aurora")));
        Assert.Empty(_world.Data.EnabledArPackages);
        Assert.Equal("download", Buttons(row));
    }

    [Fact]
    public void A_download_cut_midway_says_so_leaves_no_partial_file_and_the_enabled_list_as_it_was_and_a_retry_succeeds()
    {
        // Four names are already enabled, so the list shows both outcomes: a failed download
        // leaves it alone, and a successful one drops the oldest, p1, and appends aurora.
        _world.Data.SaveEnabledArPackages(["p1", "p2", "p3", "p4"]);
        // Half of the 262144 bytes are sent before the cut, so the failure comes during the body,
        // when data has already been received.
        _server.Faults.Set("/packages/aurora/aurora_02.mp4", Fault.CutAfter(MenuWorld.VideoBytes / 2));
        var row = Row("aurora");
        _world.Click(row._downloadButton);
        _world.WaitForDownload();

        Assert.True(_world.Logs.ContainsPart("success(False)"));
        Assert.True(_world.ToastShows("'Aurora Days' 다운로드에 실패했습니다"));
        Assert.Equal(["p1", "p2", "p3", "p4"], _world.Data.EnabledArPackages);
        Assert.Equal("download", Buttons(row));
        Assert.False(row._radialProgress!.ActiveSelf);
        var folder = Path.Combine(_world.DataDir, "aurora");
        // Needs its own check: this name is among the package's expected files, so the folder scan
        // below would accept a truncated copy.
        Assert.False(File.Exists(Path.Combine(folder, "aurora_02.mp4")));
        // Only whole files of the package lie there: no temporary or partial one.
        var names = _world.Data.GetDownloadUrlsInPackage("aurora").Select(u => u[(u.LastIndexOf('/') + 1)..]).ToHashSet();
        Assert.All(Directory.GetFiles(folder), f => Assert.Contains(Path.GetFileName(f), names));

        _server.Faults.ClearAll();
        _world.Click(row._downloadButton);
        _world.WaitForDownload();
        // The length stays at four: p1 has left the front and aurora has joined the end.
        Assert.Equal(["p2", "p3", "p4", "aurora"], _world.Data.EnabledArPackages);
        Assert.Equal("delete", Buttons(row));
        Assert.Equal(MenuWorld.VideoBytes, new FileInfo(Path.Combine(folder, "aurora_02.mp4")).Length);
    }

    [Fact]
    public void A_card_by_card_package_fetches_its_card_pictures_and_opens_its_cards()
    {
        _world.Click(Row("letters")._dividedDownloadButton);
        Assert.True(_world.Host.RunUntil(() => _world.Manager.TopWindow is DividedDownloadPage));
        _world.Host.Run(0.4);
        var page = _world.Window<DividedDownloadPage>(PageViews.DividedDownload);
        // The package has three cards, so the first three pooled items are in use and the fourth
        // must stay hidden.
        Assert.Equal(3, page._items.Count(i => i.SceneObject.ActiveSelf));
        Assert.False(page._items[3].SceneObject.ActiveSelf);
        Assert.Equal("Letters_02", page._items[1]._playerNameText!.Content);
        Assert.All(page._items.Take(3), i => Assert.NotNull(i._cardRawImage!.Picture));
        // Opening the page fetches pictures but no videos, so there is nothing to delete on any
        // card yet.
        Assert.All(page._items.Take(3), i => Assert.False(i._deleteButton!.SceneObject.ActiveSelf));
        Assert.True(File.Exists(_world.PackageFile("letters", "letters_03.png")));
        // Having the pictures on the device does not turn the shop row into a downloaded one.
        Assert.Equal("divided", Buttons(Row("letters")));
    }
}
