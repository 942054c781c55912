/*
 * Drives the AR view of both single-artist editions through a SingleArtistRig and checks what
 * opening, covering, returning to and closing it do to frame rate, camera, music, close button and
 * guide. Time moves only through Host.Step and Host.Run, so each wait is chosen to land before,
 * inside or after a fade. Found cards are simulated by invoking OnTargetFound on the edition's
 * message center.
 */
using ArCommon;

namespace App.Tests.Editions;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because the tests
/// reach the editions through the static Solenne.APP and Mirel.APP.
/// </summary>
[Collection(EditionVideoCollection.Name)]
public sealed class ArViewTests(EditionVideos videos)
{
    private const int ARView = 6;
    private const int Settings = 7;
    private const int Landscape = 12;

    /// <summary>
    /// The second value is the wait before the guide starts to fade in: 0.2 s in solenne, none in
    /// mirel.
    /// </summary>
    [Theory]
    [InlineData("solenne", 0.2)]
    [InlineData("mirel", 0.0)]
    public void Opening_starts_ar_mode_and_the_short_music_shows_the_close_button_and_fades_the_guide_in(string edition, double delay)
    {
        using var rig = new SingleArtistRig(videos, edition);
        Assert.False(rig.ArCamera.ActiveSelf);

        rig.Ui.OpenWindow(ARView);
        var view = (SingleArtistArView)rig.Ui.TopWindow!;
        Assert.Equal(300, rig.TargetFrameRate);
        Assert.True(rig.ArCamera.ActiveSelf);
        Assert.True(view.CloseButton!.SceneObject.ActiveSelf);
        Assert.True(rig.Logs.Contains("Previous Window() "));
        // Frame rate, camera and button are checked straight after the call, but the music only
        // after a step.
        rig.Host.Step();
        Assert.True(Music(rig, "BgmShort"));
        Assert.False(Music(rig, "BgmLong"));

        // Lands inside the fade, whichever edition runs. The next 0.35 s take it past the end, so
        // for solenne the guide is full by about 0.2 + 0.3 + 0.35 = 0.85 s.
        rig.Host.Run(delay + 0.3);
        Assert.InRange(view.CanvasGroup!.Alpha, 0.2f, 0.95f);
        rig.Host.Run(0.35);
        Assert.Equal(1f, view.CanvasGroup.Alpha);
    }

    [Fact]
    public void A_card_found_while_the_guide_waits_to_fade_in_keeps_it_faded_out()
    {
        using var rig = new SingleArtistRig(videos, "solenne");
        rig.Ui.OpenWindow(ARView);
        var view = (SingleArtistArView)rig.Ui.TopWindow!;
        // Still inside solenne's 0.2 s wait, so the fade has not begun when the card is found. The
        // 1.5 s that follow would be ample for it to finish if it were not cancelled.
        rig.Host.Run(0.1);
        APP().OnTargetFound?.Invoke("solenne_01_02");
        rig.Host.Run(1.5);
        Assert.Equal(0f, view.CanvasGroup!.Alpha);
    }

    [Fact]
    public void A_card_found_while_the_guide_fades_in_fades_it_out_from_where_it_is()
    {
        using var rig = new SingleArtistRig(videos, "mirel");
        rig.Ui.OpenWindow(ARView);
        var view = (SingleArtistArView)rig.Ui.TopWindow!;
        // Mirel has no wait, so 0.3 s is already partway through the fade.
        rig.Host.Run(0.3);
        var reached = view.CanvasGroup!.Alpha;
        Assert.InRange(reached, 0.2f, 0.8f);
        Mirel.APP.MsgCenter.OnTargetFound?.Invoke("brannet_01_01");
        rig.Host.Run(0.1);
        // Below the reached value but above zero: the guide neither jumps to full first nor
        // vanishes at once.
        Assert.InRange(view.CanvasGroup.Alpha, 0.01f, reached - 0.01f);
        rig.Host.Run(0.6);
        Assert.Equal(0f, view.CanvasGroup.Alpha);
    }

    [Fact]
    public void Closing_pops_stops_ar_mode_plays_the_long_music_and_hides_the_header_and_guide_at_once()
    {
        using var rig = new SingleArtistRig(videos, "solenne");
        rig.Ui.OpenWindow(ARView);
        var view = (SingleArtistArView)rig.Ui.TopWindow!;
        rig.Host.Run(1);

        view.CloseButton!.OnClick.Invoke();

        // Window 3 is the default view, which lies under the AR view on the stack.
        Assert.Equal(3, rig.Ui.TopWindow!.WindowId);
        Assert.Equal(10, rig.TargetFrameRate);
        Assert.False(rig.ArCamera.ActiveSelf);
        Assert.False(view.CloseButton.SceneObject.ActiveSelf);
        Assert.Equal(0f, view.CanvasGroup!.Alpha);
        rig.Host.Step();
        Assert.True(Music(rig, "BgmLong"));
        Assert.False(Music(rig, "BgmShort"));

        // Found after it closed: the view no longer listens.
        APP().OnTargetFound?.Invoke("solenne_01_02");
        Assert.Equal(0f, view.CanvasGroup.Alpha);
    }

    [Fact]
    public void A_window_over_the_view_stops_ar_mode_and_popping_it_starts_it_again()
    {
        using var rig = new SingleArtistRig(videos, "solenne");
        rig.Ui.OpenWindow(ARView);
        rig.Host.Run(1);
        // Covering the view ends AR mode although it stays on the stack; the frame rate drops from
        // 300 to 10.
        rig.Ui.OpenWindow(Settings);
        Assert.Equal(10, rig.TargetFrameRate);
        rig.Host.Run(0.5);

        rig.Ui.PopWindow();
        var view = (SingleArtistArView)rig.Ui.TopWindow!;
        Assert.Equal(300, rig.TargetFrameRate);
        Assert.True(view.CloseButton!.SceneObject.ActiveSelf);
        // The same 0.85 s as a first opening of solenne: 0.2 s wait, then the fade.
        rig.Host.Run(0.85);
        Assert.Equal(1f, view.CanvasGroup!.Alpha);
    }

    [Fact]
    public void Back_from_the_landscape_player_the_guide_and_the_close_button_wait_a_little_longer()
    {
        using var rig = new SingleArtistRig(videos, "solenne");
        rig.Ui.OpenWindow(ARView);
        var view = (SingleArtistArView)rig.Ui.TopWindow!;
        rig.Host.Run(1);
        rig.Ui.OpenWindow(Landscape, videos.Long);
        Assert.Equal(10, rig.TargetFrameRate);
        rig.Host.Run(1);

        rig.Ui.PopWindow();
        Assert.True(rig.Logs.Contains("Previous Window(VideoPlayLandscape) "));
        Assert.False(view.CloseButton!.SceneObject.ActiveSelf);
        // Brackets the longer wait: at 1.1 s button and guide are both still hidden, at 1.3 s the
        // button shows, and by 2.0 s the guide is full.
        rig.Host.Run(1.1);
        Assert.False(view.CloseButton.SceneObject.ActiveSelf);
        Assert.Equal(0f, view.CanvasGroup!.Alpha);
        rig.Host.Run(0.2);
        Assert.True(view.CloseButton.SceneObject.ActiveSelf);
        rig.Host.Run(0.7);
        Assert.Equal(1f, view.CanvasGroup.Alpha);

        // Opened afresh later, the ordinary timing again.
        view.CloseButton.OnClick.Invoke();
        // The same view instance is shown again, so a delay left over from the landscape return
        // would keep its button hidden here.
        rig.Ui.OpenWindow(ARView);
        Assert.True(view.CloseButton.SceneObject.ActiveSelf);
        Assert.True(rig.Logs.Contains("Previous Window() "));
    }

    private static MessageCenter APP() => Solenne.APP.MsgCenter;

    /// <summary>
    /// A missing scene object or sound source fails the test with a null reference instead of
    /// counting as silent music.
    /// </summary>
    private static bool Music(SingleArtistRig rig, string name) =>
        rig.Host.Engine.Scenes.Find("/APP/" + name)!.GetComponent<Platform.Audio.SoundSource>()!.IsPlaying;
}
