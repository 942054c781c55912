/*
 * Puts the editions into awkward states and checks that they keep working: wrong window
 * parameters, failed or running downloads, too many saved videos, repeated test downloads and a
 * refused first run. Most tests begin with StartSolenne, which brings the edition to its default
 * view with the album loaded. They then act through Ui, buttons or the back key, and read windows,
 * preferences, files and logs. Host, Ui, Top and Logs come from the EditionTest base.
 */
using ArCommon;
using Platform.Graphics;
using Platform.Ui;
using Consts = ArCommon.Consts;

namespace App.Tests.Editions;

public sealed class EditionRobustnessTests(EditionServerFixture server) : EditionTest(server)
{
    /// <summary>
    /// Starts past the first run and returns once the album is loaded and the default view is on
    /// top. Both conditions are needed, as loading and start-up can end in either order.
    /// </summary>
    private void StartSolenne(bool dev = false)
    {
        // Must be set before the build, or start-up would stop at the terms of use.
        Host.Engine.Preferences.SetInt(Consts.PREFS_TERMSOFUSE, 1);
        AppScenes.SingleArtistMainScene.BuildSolenne(Host.Engine.Scenes.ActiveScene,
            new Velora.EditionSettings { Album = Velora.CatalogueSource.Fixed(Server.AlbumUrl("solenne")), DevTools = dev });
        Solenne.APP.Config.SkipIntroWarning = true;
        RunUntil(() => Solenne.APP.Data.AlbumState == AlbumLoadState.Loaded && Top == "DefaultView", "the album");
        Settle();
    }

    /// <summary>
    /// Each value is of a type or content its window does not expect, such as a plain string for
    /// the download window, which takes an UrlDownloadInfo.
    /// </summary>
    public static TheoryData<int, object?> WrongParameters => new()
    {
        { (int)Solenne.SolenneViews.DownloadVideo, "not a download" },
        { (int)Solenne.SolenneViews.MyVideoPlay, 42 },
        { (int)Solenne.SolenneViews.MyAR, new MyARPlayData() },
        { (int)Solenne.SolenneViews.TermsOfUse, "review" },
        { (int)Solenne.SolenneViews.Settings, 3.5 },
    };

    [Theory]
    [MemberData(nameof(WrongParameters))]
    public void A_window_opened_with_a_wrong_parameter_shows_without_failing(int windowId, object? param)
    {
        StartSolenne();
        var window = Ui.OpenWindow(windowId, param);
        // Gives failures in later frames a chance to reach the log, which is searched below.
        Host.Run(1);
        Assert.NotNull(window);
        Assert.Same(window, Ui.TopWindow);
        Assert.DoesNotContain(Logs.Texts, t => t.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_download_can_be_closed_with_the_back_key_but_a_running_one_cannot()
    {
        StartSolenne();
        // The slowed response keeps the download running while the back key is pressed.
        Server.Faults.Set(Server.VideoPath("solenne", "solenne_01_04"), Content.Server.Fault.SlowBody(1_000, TimeSpan.FromSeconds(1)));
        var popup = (PopUpDownloadVideo)Ui.OpenWindow((int)Solenne.SolenneViews.DownloadVideo,
            new UrlDownloadInfo { url = Solenne.APP.ArAssetMgr.GetUrlByImageName("solenne_01_04"), imageName = "solenne_01_04", extension = Consts.mp4 })!;
        Host.Step(3);
        PressBack();
        Assert.Equal("DownloadVideo", Top);
        // Only the back key is refused; popping the window from code still closes it.
        Ui.PopWindow();
        Settle();

        // A string carries no download details, so the popup has failed as soon as it opens, and
        // the back key may close it.
        popup = (PopUpDownloadVideo)Ui.OpenWindow((int)Solenne.SolenneViews.DownloadVideo, "broken")!;
        Assert.True(popup.HasFailed);
        PressBack();
        Assert.Equal("DefaultView", Top);
    }

    [Fact]
    public void More_saved_names_than_slots_and_names_without_photos_show_what_fits()
    {
        // Gives "x_01,x_02," and so on up to "x_14,": a comma follows each name, the last one
        // included.
        var names = string.Concat(Enumerable.Range(1, 14).Select(i => $"x_{i:D2},"));
        Host.Engine.Preferences.SetString(Consts.PREFS_CACHED_VIDEOS, names);
        StartSolenne();
        var myAr = (ViewMyAR)Ui.OpenWindow((int)Solenne.SolenneViews.MyAR)!;
        // Fourteen names for twelve slots: all slots are filled from the start of the list, and
        // the surplus is only logged.
        Assert.All(myAr.Items, item => Assert.True(item.SceneObject.ActiveSelf));
        Assert.Equal("x_01", myAr.Items[0].ImageName);
        Assert.Contains(Logs.Texts, t => t.StartsWith("ViewMyAR: 14 saved videos for 12 slots", StringComparison.Ordinal));
        Assert.Contains("MyARItem. SetItemData (x_01, False) ", Logs.Texts);
        // No photo exists for this name, so the slot is shown without a picture.
        Assert.Null(myAr.Items[0].SceneObject.FindChild("Photo")!.GetComponent<Image>()!.Picture);
    }

    [Fact]
    public void The_debug_panel_shows_the_stack_top_first_and_its_download_test_does_nothing_once_the_video_is_saved()
    {
        StartSolenne(dev: true);
        var stack = Host.Engine.Scenes.Find("/Overlay/DevDebugTools/WindowStack")!.GetComponent<Text>()!;
        Ui.OpenWindow((int)Solenne.SolenneViews.Settings);
        // The panel's text is read after a step, so that it has caught up with the stack.
        Host.Step();
        Assert.Equal("[ Settings, DefaultView] ", stack.Content);
        Ui.PopWindow();
        Host.Step();
        Assert.Equal("[ DefaultView] ", stack.Content);

        var tools = Host.Engine.Scenes.Find("/Overlay/DevDebugTools")!.GetComponent<Solenne.DevDebugTools>()!;
        tools.DownloadTest();
        Assert.Equal("DownloadVideo", Top);
        // The popup closes by itself when the download is complete.
        RunUntil(() => Top == "DefaultView", "the test download");
        Assert.True(File.Exists(Path.Combine(Host.DataDir, "solenne_01_08.mp4")));
        // The file now exists, so this call leaves the default view on top.
        tools.DownloadTest();
        Assert.Equal("DefaultView", Top);
    }

    [Fact]
    public void The_warning_texts_fade_from_clear_to_black_in_one_point_two_seconds_and_closing_the_first_run_terms_quits()
    {
        // The terms preference is left unset, which makes this a first run.
        AppScenes.SingleArtistMainScene.BuildSolenne(Host.Engine.Scenes.ActiveScene, new Velora.EditionSettings());
        Host.Step(2);
        var text = Ui.TopWindow!.SceneObject.FindChild("Card/Warning1")!.GetComponent<Text>()!;
        Assert.True(text.Color.A < 0.1f);
        // Just over the 1.2 s fade, so the colour must be exactly black.
        Host.Run(1.25);
        Assert.Equal(Color.Black, text.Color);
        Host.Run(1.5);
        Assert.Equal("TermsOfUse", Top);
        // On a first run, closing the terms asks the app to quit and stores no acceptance, so the
        // next start would ask again.
        Ui.TopWindow!.SceneObject.FindChild("Close")!.GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(Host.Engine.Screen.QuitRequested);
        Assert.False(Host.Engine.Preferences.HasKey(Consts.PREFS_TERMSOFUSE));
    }
}
