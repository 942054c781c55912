using Content.Media;
using Platform.Media.Video;
using Raylib_cs;

namespace Desktop.Tests.Window;

/// <summary>
/// The single-artist AR views in a real window, driven by scripts: the bottom bar's AR tab, a card dragged
/// from the virtual table's tray onto the table, the video on the card, the landscape player, Mirel's effects.
/// Script points are canvas units from the top-left; pixels are read in window pixels (half the canvas).
/// </summary>
public sealed class SingleArtistArWindowTests : IDisposable
{
    private const string SolenneArTab = "405 1814";
    private const string SolenneMyArTab = "135 1814";
    private const string MirelArTab = "675 1814";
    private const string ArViewClose = "970 100";

    /// <summary>Where a card dropped at canvas (540, 900) lies in the window: about 124 × 184 pixels round (270, 450).</summary>
    private static readonly (int X, int Y, int Width, int Height) _cardTop = (222, 368, 96, 102);

    private readonly EditionRun _app = new();

    public void Dispose() => _app.Dispose();

    /// <summary>Drags tray card <paramref name="slot"/> (0 = leftmost shown) to canvas (540, 900) and lets go there.</summary>
    private static string[] LayCard(double at, int slot) =>
        [$"{at} press {80 + 145 * slot} 1810", $"{at + 0.1} move 300 1400", $"{at + 0.2} move 540 900", $"{at + 0.4} release 540 900"];

    [WindowFact]
    public void Solenne_first_find_downloads_the_video_plays_it_on_the_card_and_lists_the_card_in_my_ar()
    {
        var code = _app.Run("solenne", [$"9 click {SolenneArTab}", .. LayCard(10, 0), "22 screenshot video",
            $"22.5 click {ArViewClose}", $"23.5 click {SolenneMyArTab}", "25 quit"]);

        Assert.True(code == 0, _app.Output);
        _app.AssertInOrder("↓ < ARView > ", "> OnTargetFound name(solenne_01_01) ", "↓ < DownloadVideo > ", "↑ < DownloadVideo > ",
            "> OnTargetFound name(solenne_01_01) ", "↑ < ARView > ", "↓ < MyAR > ", "MyARItem. SetItemData (solenne_01_01, True) ");
        Assert.True(File.Exists(Path.Combine(_app.DataDir, "solenne_01_01.mp4")));
        // The demo video dims the card's picture: the top of the card is darker than the printed card in the tray.
        var bright = _app.Count("video", _cardTop, c => c.R + c.G + c.B > 420);
        Assert.True(bright < _cardTop.Width * _cardTop.Height / 10, $"{bright} bright pixels on the card");
        // No effects around a Solenne card.
        var glow = Glow(_app, "video");
        Assert.True(glow < 40, $"{glow} glowing pixels around the card");
    }

    [WindowFact]
    public async Task Solenne_plays_the_saved_copy_on_the_card_inside_its_outline()
    {
        await TestVideos.WriteAsync(Path.Combine(_app.DataDir, "solenne_01_02.mp4"), new TestVideos.Options(320, 480, 30, 6), Ffmpeg.Find());

        var code = _app.Run("solenne", [$"9 click {SolenneArTab}", .. LayCard(10, 1), "16 screenshot card", "16.5 quit"]);

        Assert.True(code == 0, _app.Output);
        _app.AssertInOrder("> OnTargetFound name(solenne_01_02) ");
        Assert.DoesNotContain("< DownloadVideo >", _app.Output, StringComparison.Ordinal);
        // The top two thirds of each frame are one plain colour: it fills the card's outline, and nothing beside it.
        var colours = Enumerable.Range(0, 6).Select(second => FrameCode.ColourOf(second * 30, 30)).ToList();
        var best = colours.Max(colour => _app.Count("card", _cardTop, c => EditionRun.Near(c, colour, 40)));
        Assert.True(best > _cardTop.Width * _cardTop.Height * 0.6, $"only {best} pixels of a frame's colour on the card");
        var beside = colours.Sum(colour => _app.Count("card", (60, 368, 96, 102), c => EditionRun.Near(c, colour, 40)));
        Assert.True(beside < 100, $"{beside} pixels of the video beside the card");
    }

    [WindowFact]
    public void Solennes_special_card_opens_the_landscape_player_whose_skip_and_drag_move_the_video_and_closing_returns()
    {
        var code = _app.Run("solenne", [
            $"9 click {SolenneArTab}", "10 move 540 1810", "10.1 wheel -1", "10.2 wheel -1", "10.3 wheel -1", "10.4 wheel -1",
            .. LayCard(11, 5), "20 screenshot playing", "20.2 click 532 990", "21 screenshot skipped",
            "21.5 drag 700 990 1400 990 0.5", "23 screenshot sought", "23.5 click 100 100", "23.7 screenshot back", "25.5 screenshot later", "26 quit"]);

        Assert.True(code == 0, _app.Output);
        _app.AssertInOrder("> OnTargetFound name(solenne_01_10) ",
            $"<VideoPlayLandscape> Show (http://127.0.0.1:{_app.DemoPort}/solenne/solenne_01_10.mp4)",
            "> OnBeginDrag ", "Slider Locked (True) ", "> OnEndDrag ", "<VideoPlayLandscape> Hide ", "Previous Window(VideoPlayLandscape) ");
        Assert.Single(_app.Output.Split("↓ < VideoPlayLandscape > ")[1..]); // the card still on the table does not reopen it
        Assert.Equal((960, 540), _app.Size("playing"));
        Assert.Equal((540, 960), _app.Size("back"));

        // The slider's white handle: +5 s moves it a third of the way along (the video is 15 s), the drag to where it was dropped.
        var playing = HandleX("playing");
        var skipped = HandleX("skipped");
        var sought = HandleX("sought");
        Assert.InRange(skipped - playing, 140, 260);
        Assert.InRange(sought, 680, 790);

        // Back in the AR view the close button waits 1.2 s before it shows again.
        Assert.Equal(0, CloseButtonInk("back"));
        Assert.True(CloseButtonInk("later") > 10);
    }

    [WindowFact]
    public void Mirel_shows_its_effects_around_the_playing_video()
    {
        var code = _app.Run("mirel", [$"8 click {MirelArTab}", .. LayCard(9, 0), "16 screenshot effects", "16.5 quit"]);

        Assert.True(code == 0, _app.Output);
        _app.AssertInOrder("> OnTargetFound name(brannet_01_01) ", "↓ < DownloadVideo > ", "↑ < DownloadVideo > ", "> OnTargetFound name(brannet_01_01) ");
        var glow = Glow(_app, "effects");
        Assert.True(glow > 250, $"only {glow} glowing pixels around the card");
    }

    /// <summary>Pixels in bands just outside the card's left and right edges clearly lighter than the table further off.</summary>
    private static int Glow(EditionRun app, string shot)
    {
        var table = app.Row(shot, 450, 60, 120).Average(c => c.R + c.G + c.B);
        bool Lit(Color c) => c.R + c.G + c.B > table + 120;
        return app.Count(shot, (190, 380, 16, 140), Lit) + app.Count(shot, (334, 380, 16, 140), Lit);
    }

    /// <summary>The mean x of the slider handle's white pixels along the control bar's middle row (landscape window).</summary>
    private int HandleX(string shot)
    {
        const int From = 320;
        var row = _app.Row(shot, 495, From, 812);
        var xs = Enumerable.Range(0, row.Length).Where(i => row[i] is { R: > 235, G: > 235, B: > 235 }).Select(i => From + i).ToList();
        Assert.NotEmpty(xs);
        return (int)xs.Average();
    }

    /// <summary>Light pixels of the AR view's close button (its "×" on the round button).</summary>
    private int CloseButtonInk(string shot) => _app.Count(shot, (460, 25, 50, 50), c => c.R > 200 && c.G > 200 && c.B > 200);
}
