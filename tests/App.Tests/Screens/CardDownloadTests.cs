/*
 * Follows single cards of the letters package through download, failure, retry and deletion by
 * clicking the real pages. The constructor opens the shop and goes on to the divided download
 * page, so each test starts there with nothing confirmed yet. ConfirmCard brings up the yes/no
 * question, the test clicks OK, and WaitForDownload runs the world until the transfer is over.
 * Results are read from three places that must agree: the card's buttons and slider, the files in
 * the package folder and the list of enabled packages.
 */
using App.Tests.Net;
using Content.Server;
using Velora;

namespace App.Tests.Screens;

public sealed class CardDownloadTests : IClassFixture<ServerFixture>, IDisposable
{
    private readonly ServerFixture _server;
    private readonly MenuWorld _world;
    private readonly DividedDownloadPage _page;

    public CardDownloadTests(ServerFixture server)
    {
        _server = server;
        _world = new MenuWorld(server);
        _world.Open(PageViews.ArShop);
        var shop = _world.Window<ArShopPage>(PageViews.ArShop);
        _world.Click(shop._listItems[2]._dividedDownloadButton);
        Assert.True(_world.Host.RunUntil(() => _world.Manager.TopWindow is DividedDownloadPage));
        _world.Host.Run(0.4);
        _page = _world.Window<DividedDownloadPage>(PageViews.DividedDownload);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Clicks the card's download button and returns the question that must now be on top. It works
    /// only for a card that is not on the device, since a downloaded one opens no question.
    /// </summary>
    private PopupBasic ConfirmCard(int index)
    {
        _world.Click(_page._items[index]._downloadButton);
        var popup = Assert.IsType<PopupBasic>(_world.Manager.TopWindow);
        Assert.Equal("PopupBasicYesNo", popup.WindowName);
        return popup;
    }

    [Fact]
    public void Confirming_the_bold_name_downloads_the_card_with_the_archive_and_its_combo_and_enables_the_package()
    {
        var popup = ConfirmCard(0);
        Assert.Equal("<b>Letters_01</b> 을 다운로드하려는 것이 맞습니까?", popup.Message!.Content);
        _world.Click(popup.OkButton);
        Assert.True(_world.Logs.ContainsPart("id(18004)"));
        // For the overlay logged with id 18004 the background is fully transparent and the spinner
        // is off.
        Assert.Equal(0, _world.Manager.LoadingWindow!.Background!.Color.A);
        Assert.False(_world.Manager.LoadingWindow.Spinner!.SceneObject.ActiveSelf);
        _world.WaitForDownload();

        var card = _page._items[0];
        Assert.True(card._deleteButton!.SceneObject.ActiveSelf);
        Assert.Equal(1f, card._sliderImage!.FillAmount);
        Assert.Equal(["letters"], _world.Data.EnabledArPackages);
        foreach (var file in (string[])["letters_01.mp4", "letters", "letters_pair.mp4"])
            Assert.True(File.Exists(_world.PackageFile("letters", file)), file);
        // The first card brings the shared archive and the combo video, but not the other card's
        // own video.
        Assert.False(File.Exists(_world.PackageFile("letters", "letters_02.mp4")));

        // A card on the device opens no question; the second card does not fetch the archive again.
        _world.Click(card._downloadButton);
        Assert.Same(_page, _world.Manager.TopWindow);
        _world.Logs.Clear();
        _world.Click(ConfirmCard(2).OkButton);
        _world.WaitForDownload();
        // The log was cleared after the first download, so this counts the progress lines of the
        // second one alone.
        Assert.Equal(1, _world.Logs.Texts.Count(l => l.StartsWith("progress -> ", StringComparison.Ordinal)));
        Assert.Equal(["letters"], _world.Data.EnabledArPackages);
    }

    [Fact]
    public void A_failed_card_download_shows_no_delete_button_enables_nothing_keeps_nothing_and_can_be_tried_again()
    {
        // Only the combo video is made to fail, while letters_02.mp4 itself has no fault. Its
        // absence further down therefore shows that one failed file leaves nothing of the card
        // behind.
        _server.Faults.Set("/packages/letters/letters_pair.mp4", Fault.Status(500));
        _world.Click(ConfirmCard(1).OkButton);
        _world.WaitForDownload();
        var card = _page._items[1];
        Assert.True(_world.Logs.ContainsPart("success(False)"));
        Assert.True(_world.ToastShows("Letters_02 카드 다운로드에 실패했습니다"));
        Assert.False(card._deleteButton!.SceneObject.ActiveSelf);
        Assert.False(card._sliderImage!.SceneObject.ActiveSelf);
        Assert.Empty(_world.Data.EnabledArPackages);
        Assert.False(File.Exists(_world.PackageFile("letters", "letters_02.mp4")));

        _server.Faults.ClearAll();
        // ConfirmCard also checks the question popup, so this shows that the failed card still
        // counts as not downloaded.
        _world.Click(ConfirmCard(1).OkButton);
        _world.WaitForDownload();
        Assert.True(card._deleteButton.SceneObject.ActiveSelf);
        Assert.Equal(["letters"], _world.Data.EnabledArPackages);
    }

    [Fact]
    public void Deleting_one_of_two_cards_keeps_the_folder_and_deleting_the_last_removes_it_and_the_enabled_entry()
    {
        _world.Click(ConfirmCard(0).OkButton);
        _world.WaitForDownload();
        _world.Click(ConfirmCard(1).OkButton);
        _world.WaitForDownload();

        _world.Click(_page._items[0]._deleteButton);
        _world.Host.Run(0.6);
        Assert.False(_page._items[0]._deleteButton!.SceneObject.ActiveSelf);
        Assert.False(_page._items[0]._sliderImage!.SceneObject.ActiveSelf);
        // The second card still needs the archive, so deleting the first must leave it in place.
        Assert.True(File.Exists(_world.PackageFile("letters", "letters")));
        Assert.Equal(["letters"], _world.Data.EnabledArPackages);

        _world.Click(_page._items[1]._deleteButton);
        // The enabled entry goes some frames after the click, so it is waited for before the
        // folder is checked.
        Assert.True(_world.Host.RunUntil(() => _world.Data.EnabledArPackages.Count == 0, 5));
        _world.Host.Run(0.6);
        Assert.False(Directory.Exists(Path.Combine(_world.DataDir, "letters")));
        Assert.Empty(_world.Data.EnabledArPackages);
    }
}
