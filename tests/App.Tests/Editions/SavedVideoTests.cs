/*
 * Drives the video download popup and the My AR view of the Solenne app against the test server,
 * and checks what reaches the disk, the preferences and the screen. Each test goes through
 * StartOnDefaultView first, and OpenDownload then stands in for the user asking for a card's
 * video. A saved video leaves two traces that the tests compare: the mp4 in the host's data folder
 * and the card's name in one preference string. My AR builds its rows from the names, so a row can
 * exist without its file.
 */
using ArCommon;
using Content.Server;
using Platform.Ui;
using Solenne;
using Consts = ArCommon.Consts;

namespace App.Tests.Editions;

public sealed class SavedVideoTests(EditionServerFixture server) : EditionTest(server)
{
    private const string Card = "solenne_01_03";

    /// <summary>
    /// The terms must be accepted before the build, or start-up would stop at the terms window and
    /// the wait below would never see the default view.
    /// </summary>
    private void StartOnDefaultView()
    {
        Host.Engine.Preferences.SetInt(Consts.PREFS_TERMSOFUSE, 1);
        BuildSolenne();
        RunUntil(() => APP.Data.AlbumState == AlbumLoadState.Loaded && Top == "DefaultView", "the album");
        Settle();
    }

    private PopUpDownloadVideo OpenDownload(string card = Card)
    {
        // Opening the window is enough to start the download. The info names no sub-folder, so the
        // file lands directly in the data folder as imageName plus extension, which is the path
        // SavedFile builds.
        var popup = (PopUpDownloadVideo)Ui.OpenWindow((int)SolenneViews.DownloadVideo, new UrlDownloadInfo
        {
            url = APP.ArAssetMgr.GetUrlByImageName(card),
            imageName = card,
            extension = Consts.mp4,
        })!;
        return popup;
    }

    private string SavedFile(string card = Card) => Path.Combine(Host.DataDir, card + ".mp4");

    [Fact]
    public void A_downloaded_video_is_saved_listed_once_shown_in_my_ar_and_played_at_its_own_proportions()
    {
        StartOnDefaultView();
        var popup = OpenDownload();
        // A successful popup closes itself, so the default view coming back on top marks the end
        // of the download. The popup reference stays readable after that.
        RunUntil(() => Top == "DefaultView", "the popup to close");
        Assert.False(popup.HasFailed);
        Assert.Equal(Server.VideoBytes, File.ReadAllBytes(SavedFile()));
        // Each saved name is followed by a comma, the last one too, so one card gives
        // "solenne_01_03,".
        Assert.Equal("solenne_01_03,", Host.Engine.Preferences.GetString(Consts.PREFS_CACHED_VIDEOS));

        // Saving the same card again replaces the file and keeps one entry.
        OpenDownload();
        RunUntil(() => Top == "DefaultView", "the second popup to close");
        Assert.Contains($"File Exists(True) path({SavedFile()}) ", Logs.Texts);
        Assert.Equal(["solenne_01_03"], APP.ArAssetMgr.CachedPhotos);
        Assert.Equal("solenne_01_03,", Host.Engine.Preferences.GetString(Consts.PREFS_CACHED_VIDEOS));

        var myAr = (ViewMyAR)Ui.OpenWindow((int)SolenneViews.MyAR)!;
        Settle();
        Assert.Contains("CachedPhoto count(1)-(solenne_01_03) ", Logs.Texts);
        // Items holds more rows than there are saved cards; the spare ones are switched off rather
        // than absent.
        var item = myAr.Items[0];
        Assert.True(item.SceneObject.ActiveSelf);
        Assert.False(myAr.Items[1].SceneObject.ActiveSelf);
        // The row is active before its photo is there, so the picture has to be waited for. The
        // sprite is looked up only once the image component exists.
        RunUntil(() => item.SceneObject.GetComponentInChildren<Image>(true) is not null && APP.ArAssetMgr.PhotoSpriteMap[Card].Width == EditionServerFixture.PhotoWidth, "the card photo");
        Assert.False(myAr.SceneObject.FindChild("Guide")!.ActiveSelf);

        item.Play();
        Assert.Equal("MyVideoPlay", Top);
        // The cast keeps this from being an integer division. The player is opened with the
        // photo's proportions, and changes to the video's own once that is prepared.
        var ratio = EditionServerFixture.PhotoWidth / (float)EditionServerFixture.PhotoHeight;
        Assert.Contains($"> PlayWithPath ({SavedFile()}) ratio({ratio}) ", Logs.Texts);
        var player = (PopUpMyVideoPlay)Ui.TopWindow!;
        var raw = player.SceneObject.GetComponentInChildren<RawImage>()!;
        // The surface stays black until the first picture can be shown, then turns white so that
        // the video keeps its own colours.
        Assert.Equal(Platform.Graphics.Color.Black, raw.Color);
        RunUntil(() => raw.Color == Platform.Graphics.Color.White, "the video to be prepared");
        Assert.Contains($"> videoPlayer texture w,h({EditionServerFixture.VideoWidth}, {EditionServerFixture.VideoHeight}) ", Logs.Texts);
        Assert.Equal(EditionServerFixture.VideoWidth / (float)EditionServerFixture.VideoHeight, raw.SceneObject.GetComponent<RatioFitter>()!.AspectRatio, 3);
        Assert.Equal(Consts.FULL_FRAME_RATE, Host.Engine.Time.TargetFrameRate);
    }

    /// <summary>
    /// The cases are an error status, a body that breaks off after 2,000 bytes and an answer with
    /// no content.
    /// </summary>
    public static TheoryData<Fault> BrokenAnswers => new()
    {
        Fault.Status(404),
        Fault.CutAfter(2_000),
        Fault.Empty(),
    };

    [Theory]
    [MemberData(nameof(BrokenAnswers))]
    public void A_failed_download_saves_and_lists_nothing_says_so_and_can_be_retried(Fault fault)
    {
        StartOnDefaultView();
        // The fault has to be in place before the popup opens, because opening it sends the
        // request.
        Server.Faults.Set(Server.VideoPath("solenne", Card), fault);

        var popup = OpenDownload();
        RunUntil(() => popup.HasFailed, "the failure");
        // Half a second more shows that the failed popup stays open and does not close late.
        Host.Run(0.5);
        Assert.Equal("DownloadVideo", Top);
        Assert.True(popup.SceneObject.FindChild("Card/Failed")!.ActiveSelf);
        Assert.False(File.Exists(SavedFile()));
        // Matching on part of the name also catches a partial file kept under a longer name.
        Assert.DoesNotContain(Directory.GetFiles(Host.DataDir), f => f.Contains(Card, StringComparison.Ordinal));
        Assert.Empty(APP.ArAssetMgr.CachedPhotos);
        Assert.False(Host.Engine.Preferences.HasKey(Consts.PREFS_CACHED_VIDEOS));

        // The retry asks for the same path again, so the fault must be gone by then.
        Server.Faults.ClearAll();
        popup.SceneObject.FindChild("Card/Failed/Retry")!.GetComponent<Button>()!.OnClick.Invoke();
        RunUntil(() => Top == "DefaultView", "the retried download");
        Assert.Equal(Server.VideoBytes, File.ReadAllBytes(SavedFile()));
        Assert.Equal(["solenne_01_03"], APP.ArAssetMgr.CachedPhotos);
    }

    [Fact]
    public void With_nothing_saved_my_ar_shows_the_guide_and_no_items()
    {
        StartOnDefaultView();
        var myAr = (ViewMyAR)Ui.OpenWindow((int)SolenneViews.MyAR)!;
        Assert.Contains("CachedPhoto count(0)-() ", Logs.Texts);
        Assert.All(myAr.Items, item => Assert.False(item.SceneObject.ActiveSelf));
        Assert.True(myAr.SceneObject.FindChild("Guide")!.ActiveSelf);
    }

    [Fact]
    public void A_saved_name_whose_file_is_gone_still_shows_and_opens_the_player_with_no_path()
    {
        // Only the name is stored, before start-up, and no file is written for it.
        Host.Engine.Preferences.SetString(Consts.PREFS_CACHED_VIDEOS, "solenne_01_05,");
        StartOnDefaultView();
        var myAr = (ViewMyAR)Ui.OpenWindow((int)SolenneViews.MyAR)!;
        Assert.True(myAr.Items[0].SceneObject.ActiveSelf);
        myAr.Items[0].Play();
        Assert.Equal("MyVideoPlay", Top);
        Assert.Contains(Logs.Texts, t => t.StartsWith("> PlayWithPath () ratio(", StringComparison.Ordinal));
    }
}
