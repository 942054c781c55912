/*
 * Walks through the editions' screens as a user would, against the fixture's content server. Each
 * test stores the terms preference, builds an edition, and waits for the album, photos or default
 * view it needs. It then presses buttons, sets toggles or opens windows, and compares the window
 * on top with the state of the bottom bar and the scene objects. The solenne tests cover album
 * failure, the bar and the settings, the mirel ones the shop and album details.
 */
using ArCommon;
using Content.Server;
using Platform.Ui;
using Consts = ArCommon.Consts;

namespace App.Tests.Editions;

public sealed class EditionScreensTests(EditionServerFixture server) : EditionTest(server)
{
    [Fact]
    public void An_album_that_does_not_load_leaves_empty_maps_says_why_and_loads_on_retry()
    {
        // Set before the build, because the album is requested during start-up.
        Server.Faults.Set("/solenne/album.json", Fault.Status(500));
        Host.Engine.Preferences.SetInt(Consts.PREFS_TERMSOFUSE, 1);
        BuildSolenne();
        RunUntil(() => Solenne.APP.Data.AlbumState == AlbumLoadState.Failed, "the failed album");
        Settle();
        var assets = Solenne.APP.ArAssetMgr;
        Assert.Null(Solenne.APP.Data.DataFromServer);
        Assert.Empty(assets.GetCached());
        Assert.Empty(assets.PhotoSpriteMap);
        // With no album loaded, a lookup still returns instead of throwing.
        Assert.Equal("", assets.GetUrlByImageName("solenne_01_01"));
        var status = Ui.TopWindow!.SceneObject.FindChild("AlbumStatus")!;
        Assert.True(status.ActiveSelf);
        Assert.Contains("500", status.FindChild("Message")!.GetComponent<Text>()!.Content, StringComparison.Ordinal);

        // The fault has to go first, or the retry would meet the same 500.
        Server.Faults.ClearAll();
        status.FindChild("Retry")!.GetComponent<Button>()!.OnClick.Invoke();
        RunUntil(() => Solenne.APP.Data.AlbumState == AlbumLoadState.Loaded, "the album");
        Assert.Equal(11, assets.GetCached().Count);
        // The status panel hides on the step after the album has loaded, not at once.
        Host.Step();
        Assert.False(status.ActiveSelf);
    }

    [Fact]
    public void The_bar_rises_into_place_and_follows_the_window_in_front()
    {
        Host.Engine.Preferences.SetInt(Consts.PREFS_TERMSOFUSE, 1);
        BuildSolenne();
        Host.Step();
        var bar = Host.Engine.Scenes.Find("/Canvas/BottomBar")!;
        var container = bar.FindChild("Container")!.GetComponent<RectBox>()!;
        // Start at the opposite extremes, so the first sample replaces both.
        var lowest = float.MaxValue;
        var highest = float.MinValue;
        for (var i = 0; i < 62; i++)
        {
            Host.Step();
            lowest = Math.Min(lowest, container.AnchoredPosition.Y);
            highest = Math.Max(highest, container.AnchoredPosition.Y);
        }
        Assert.InRange(lowest, -300f, -200f); // sampled after the first tween step of the rise from -300
        // The container starts below its place at 0, passes above it and then settles back, so its
        // highest point must be over 1.
        Assert.True(highest > 1, "the rise overshoots");
        Assert.Equal(0, container.AnchoredPosition.Y, 1);

        var toggles = bar.GetComponent<Solenne.BottomBar>()!.Toggles;
        Assert.All(toggles, t => Assert.False(t.IsOn));
        // Passes if the third toggle is itself off or is visible all the way up; only an active
        // toggle under an inactive parent fails.
        Assert.False(toggles[2].SceneObject.ActiveSelf && !toggles[2].SceneObject.ActiveInHierarchy);
        Assert.False(bar.FindChild("Container/TempFarstage")!.ActiveSelf);

        // Switching a toggle on opens its window, with no click needed.
        toggles[0].IsOn = true;
        Assert.Equal("MyAR", Top);
        Assert.True(bar.ActiveSelf);
        toggles[3].IsOn = true;
        Assert.Equal("Settings", Top);
        Assert.True(bar.ActiveSelf);
        // The bar stays for MyAR and Settings but hides under the download popup.
        Ui.OpenWindow((int)Solenne.SolenneViews.DownloadVideo, new UrlDownloadInfo());
        Assert.False(bar.ActiveSelf);
        // Three pops remove DownloadVideo, Settings and MyAR, which leaves the default view and no
        // toggle on.
        Ui.PopWindow();
        Ui.PopWindow();
        Ui.PopWindow();
        Assert.Equal("DefaultView", Top);
        Assert.True(bar.ActiveSelf);
        Assert.All(toggles, t => Assert.False(t.IsOn));
    }

    [Fact]
    public void Settings_open_the_terms_for_review_whose_buttons_go_back_and_show_the_version()
    {
        Host.Engine.Preferences.SetInt(Consts.PREFS_TERMSOFUSE, 1);
        BuildSolenne();
        Host.Step(2);
        var settings = Ui.OpenWindow((int)Solenne.SolenneViews.Settings)!;
        Assert.Equal("Version: " + AppVersion.Text, settings.SceneObject.FindChild("About/Version")!.GetComponent<Text>()!.Content);
        settings.SceneObject.FindChild("TermsOfUse")!.GetComponent<Button>()!.OnClick.Invoke();
        var terms = (ViewTermsOfUse)Ui.TopWindow!;
        Assert.True(terms.IsReviewMode);
        Assert.False(terms.SceneObject.FindChild("Agreement/Switch")!.ActiveSelf);
        // In review mode Ok only goes back to the settings.
        terms.SceneObject.FindChild("Ok")!.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal("Settings", Top);
        settings.SceneObject.FindChild("TermsOfUse")!.GetComponent<Button>()!.OnClick.Invoke();
        // The terms window is reused, so the reference taken at the first opening still works.
        terms.SceneObject.FindChild("Close")!.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal("Settings", Top);
        // Close must not quit in review mode, unlike on a first run.
        Assert.False(Host.Engine.Screen.QuitRequested);
    }

    [Fact]
    public void Mirel_shop_opens_an_album_with_its_photos_the_framed_album_closer_and_tabs_follow_the_window()
    {
        Host.Engine.Preferences.SetInt(Consts.PREFS_TERMSOFUSE, 1);
        BuildMirel();
        // The photos are needed because pictures are checked below. Until the loader exists the
        // null-conditional chain gives null, which counts as not done.
        RunUntil(() => Top == "DefaultView" && Host.Engine.Scenes.Find("/APP")?.GetComponent<CardPhotoLoader>()?.IsDone == true, "the photos");
        var bar = Host.Engine.Scenes.Find("/Canvas/BottomBar")!.GetComponent<Mirel.BottomBar>()!;

        bar.Toggles[0].IsOn = true;
        var shop = Ui.TopWindow!;
        Assert.Equal("ARShop", shop.WindowName);
        // One is taken off for the default view at the bottom, so the toggle opened exactly one
        // window.
        Assert.Equal(1, Ui.StackCount - 1);

        // Taken from the window table before it is first opened; the same instance serves all
        // three albums.
        var details = (ViewAlbumDetails)Ui.Windows[(int)Mirel.MirelViews.AlbumDetails]!;
        // Album index, expected card count and whether the album is framed. The counts 7, 6 and 12
        // are the sizes of mirel's albums.
        foreach (var (index, cards, framed) in new[] { (0, 7, false), (1, 6, true), (2, 12, false) })
        {
            shop.SceneObject.FindChild("Album" + index)!.GetComponent<Mirel.ARShopAlbumItem>()!.Open();
            Assert.Equal("AlbumDetails", Top);
            var slots = details.SceneObject.FindChild("Viewport/Content")!.Children;
            // Unused slots stay in the grid but are inactive, so only active ones are counted.
            Assert.Equal(cards, slots.Count(s => s.ActiveSelf));
            Assert.Equal(framed, slots[0].FindChild("Cover")!.ActiveSelf);
            // Framed covers use a negative row spacing, -30 instead of 80, which draws the rows
            // together.
            Assert.Equal(framed ? -30 : 80, details.SceneObject.FindChild("Viewport/Content")!.GetComponent<GridLayout>()!.Spacing.Y);
            // The width of the fixture's photo shows that the slot holds a downloaded picture.
            Assert.Equal(EditionServerFixture.PhotoWidth, slots[0].FindChild("Image")!.GetComponent<Image>()!.Picture!.Width);
            Ui.PopWindow();
        }

        bar.Toggles[3].IsOn = true;
        Assert.Equal("Settings", Top);
        Assert.StartsWith("앱 버전: ", Ui.TopWindow!.SceneObject.FindChild("About/Version")!.GetComponent<Text>()!.Content, StringComparison.Ordinal);
        // Opened from code, not by a toggle: the bar must still switch on the matching tab.
        Ui.OpenWindow((int)Mirel.MirelViews.MyAR);
        Assert.True(bar.Toggles[1].IsOn);
        Assert.Equal("MyAR", Top);
    }

    /// <summary>
    /// The nearest values on either side of the valid indices 0 to 2.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void Mirel_shop_album_outside_the_albums_is_logged_and_opens_nothing(int index)
    {
        Host.Engine.Preferences.SetInt(Consts.PREFS_TERMSOFUSE, 1);
        BuildMirel();
        RunUntil(() => Top == "DefaultView" && Host.Engine.Scenes.Find("/APP")?.GetComponent<CardPhotoLoader>()?.IsDone == true, "the photos");
        Ui.OpenWindow((int)Mirel.MirelViews.ARShop);
        var item = Ui.TopWindow!.SceneObject.FindChild("Album0")!.GetComponent<Mirel.ARShopAlbumItem>()!;
        // Rewires an existing shop item to the bad index, so that Open takes its normal path with
        // it.
        item.Wire(item.SceneObject.GetComponent<Button>()!, index);

        item.Open();

        Assert.Equal("ARShop", Top);
        Assert.True(Logs.Contains($"ARShopAlbumItem: album index {index} outside the 3 albums "));
    }

    [Fact]
    public void An_album_with_more_photos_than_slots_fills_every_slot_in_order_and_is_logged()
    {
        Host.Engine.Preferences.SetInt(Consts.PREFS_TERMSOFUSE, 1);
        BuildMirel();
        RunUntil(() => Top == "DefaultView", "the default view");
        // Two more than the twelve slots. The textures are made here, so there is no need to wait
        // for downloads.
        var photos = Enumerable.Range(0, 14).Select(i => new Platform.Graphics.Texture(4, 6) { Name = "photo " + i }).ToArray();

        var details = (ViewAlbumDetails)Ui.OpenWindow((int)Mirel.MirelViews.AlbumDetails, new PhotoSprites { title = "Many", sprites = photos })!;

        var slots = details.SceneObject.FindChild("Viewport/Content")!.Children;
        Assert.Equal(12, slots.Count);
        Assert.All(slots, s => Assert.True(s.ActiveSelf));
        // The first twelve photos keep their order; the last two are left out.
        Assert.Equal(photos[..12], slots.Select(s => s.FindChild("Image")!.GetComponent<Image>()!.Picture));
        Assert.True(Logs.Contains("ViewAlbumDetails: 14 photos for 12 slots "));
    }
}
