/*
 * Drives the landscape video window through a `LandscapeRig`, with real decoding of the shared
 * mp4s, and checks what the user would see and where playback stands. Each test opens the window
 * through the window manager, runs engine frames, clicks buttons or raises the slider's drag
 * events, then compares the slider, the player's clock and the screen orientation. Much depends on
 * the slider lock: it holds for half a second after the start and during a drag, and while it
 * holds the slider does not follow playback and skips do nothing.
 */
using Platform.Graphics;
using Platform.Screen;
using Solenne;

namespace App.Tests.Editions;

[Collection(EditionVideoCollection.Name)]
public sealed class LandscapePlayerTests(EditionVideos videos) : IDisposable
{
    private readonly LandscapeRig _rig = new(videos);

    public void Dispose() => _rig.Dispose();

    private PopUpVideoPlayLandscape Player => _rig.Player;

    [Fact]
    public void Opening_turns_to_landscape_and_shows_the_picture_once_prepared_with_its_ratio_and_length()
    {
        _rig.Manager.OpenWindow(LandscapeRig.Landscape, videos.Long);
        Assert.Equal(ScreenOrientation.LandscapeLeft, _rig.Host.Engine.Screen.Orientation);
        // The picture stays fully transparent until the video is prepared, so its alpha reaching 1
        // serves below as the sign that the start went through.
        Assert.Equal(Color.Clear, Player.RawImage!.Color);
        Assert.True(Player.PauseButton!.SceneObject.ActiveSelf);
        Assert.False(Player.PlayButton!.SceneObject.ActiveSelf);
        Assert.False(_rig.View.SceneObject.ActiveSelf); // not modal: the view below is hidden

        Assert.True(_rig.Host.RunUntil(() => Player.RawImage.Color.A == 1));
        // The ratio comes from the video's own size: 160 / 120 = 1.3333, compared to four
        // decimals.
        Assert.Equal(160f / 120f, Player.RatioFitter!.AspectRatio, 4);
        Assert.Equal(20f, Player.Slider!.MaxValue, 2);
        Assert.Same(_rig.Video.Texture, Player.RawImage.Texture);
        Assert.True(_rig.Video.IsPlaying);

        // Locked for half a second after the start, then the slider follows playback.
        Assert.True(Player.SliderLocked);
        // The two runs straddle the half second: still locked at 0.45 s, free at 0.55 s.
        _rig.Host.Run(0.45);
        Assert.True(Player.SliderLocked);
        _rig.Host.Run(0.1);
        Assert.False(Player.SliderLocked);
        _rig.Host.Run(1);
        Assert.Equal(_rig.Video.Time, Player.Slider.Value, 0.05);
        // The fixed leading zero in the seconds fits only below 10 s; about 1.5 s has played here,
        // so the text reads 0:01 / 0:20.
        Assert.Equal($"0:0{(int)_rig.Video.Time} / 0:20", Player.TimeText!.Content);
    }

    [Fact]
    public void Closing_turns_back_to_portrait_stops_the_video_and_sets_the_last_time()
    {
        _rig.OpenAndWaitForPicture(videos.Long);
        _rig.Host.Run(1);
        _rig.Click(Player.CloseButton);

        Assert.Equal(ScreenOrientation.Portrait, _rig.Host.Engine.Screen.Orientation);
        // `LastTime` is static and so outlives the window; it takes the engine's real time at
        // closing, not the position in the video.
        Assert.Equal((float)_rig.Host.Engine.Time.RealtimeSinceStartup, PopUpVideoPlayLandscape.LastTime, 3);
        Assert.False(Player.SceneObject.ActiveSelf);
        Assert.False(_rig.Video.IsPlaying);
        Assert.True(_rig.View.SceneObject.ActiveSelf);
        Assert.Equal("ARView", _rig.Manager.TopWindow!.WindowName);
    }

    [Fact]
    public void Skips_move_five_seconds_but_not_while_the_start_lock_holds()
    {
        _rig.OpenAndWaitForPicture(videos.Long);
        var opened = _rig.Video.Time;
        _rig.Click(Player.ForwardButton);
        _rig.Host.Step();
        // Playback moves on by about a step, never by the 5 s of a skip.
        Assert.InRange(_rig.Video.Time, opened, opened + 0.5);

        // Outlasts the half-second start lock, so the same click now takes effect.
        _rig.Host.Run(0.6);
        var before = _rig.Video.Time;
        _rig.Click(Player.ForwardButton);
        // The long video has 10 frames a second, so a seek may land up to one frame, 0.1 s, off
        // the exact target; 0.11 allows for that.
        Assert.Equal(before + 5, _rig.Video.Time, 0.11);
        _rig.Host.Run(1);
        Assert.Equal(_rig.Video.Time, Player.Slider!.Value, 0.05);

        // Taken afresh because playback went on for a second after the forward skip.
        before = _rig.Video.Time;
        _rig.Click(Player.BackwardButton);
        Assert.Equal(before - 5, _rig.Video.Time, 0.11);
    }

    [Fact]
    public void A_drag_while_playing_seeks_there_and_unlocks_once_playback_has_passed_it()
    {
        _rig.OpenAndWaitForPicture(videos.Long);
        _rig.Host.Run(0.6);
        var slider = Player.Slider!;

        // The drag events are raised directly and the value is set without notifying, which
        // imitates a held handle without any pointer input.
        slider.DragBegan.Invoke();
        Assert.True(Player.SliderLocked);
        Assert.True(_rig.Logs.Contains("Slider Locked (True) "));
        slider.SetValueWithoutNotify(12);
        _rig.Host.Run(0.3);
        Assert.Equal(12f, slider.Value); // the slider stays where the user holds it
        // No frame runs between this reading and the next check, so the two times must match
        // exactly unless the skip moved the clock.
        var held = _rig.Video.Time;
        _rig.Click(Player.ForwardButton);
        Assert.Equal(held, _rig.Video.Time); // skips wait for the seek too

        slider.DragEnded.Invoke();
        Assert.True(_rig.Logs.Contains("> OnEndDrag "));
        // The clock holds still while the decoder finds the frame, so playback past it is measured from there.
        Assert.True(_rig.Host.Settle(() => !_rig.Video.IsSeeking));
        // Ending the drag does not unlock at once: the lock stays until playback has passed the
        // sought position, or the slider would jump back to the old time.
        Assert.True(_rig.Host.RunUntil(() => !Player.SliderLocked, realSecondsLimit: 10));
        // The lower bound shows that the seek reached 12 s; the upper one leaves room for the
        // playback needed to release the lock.
        Assert.InRange(_rig.Video.Time, 12, 13.2);
        _rig.Host.Run(0.5);
        Assert.Equal(_rig.Video.Time, slider.Value, 0.05);
    }

    [Fact]
    public void A_drag_while_paused_seeks_and_never_leaves_the_slider_locked()
    {
        _rig.OpenAndWaitForPicture(videos.Long);
        _rig.Host.Run(0.6);
        _rig.Click(Player.PauseButton);
        Assert.True(Player.PlayButton!.SceneObject.ActiveSelf);
        var slider = Player.Slider!;

        slider.DragBegan.Invoke();
        slider.SetValueWithoutNotify(8);
        slider.DragEnded.Invoke();
        Assert.True(_rig.Host.RunUntil(() => !_rig.Video.IsSeeking));
        // A paused clock never passes the sought position, so the lock must end without playback;
        // 0.55 s of frames is enough for that.
        _rig.Host.Run(0.55);

        Assert.False(Player.SliderLocked);
        Assert.Equal(8, _rig.Video.Time, 0.11);
        Assert.False(_rig.Video.IsPlaying);
        _rig.Click(Player.ForwardButton);
        // The skip starts from the sought position, 8 + 5 = 13, and works while paused.
        Assert.Equal(13, _rig.Video.Time, 0.11);
    }

    [Fact]
    public void A_drag_begun_during_the_start_lock_is_not_unlocked_by_it()
    {
        _rig.OpenAndWaitForPicture(videos.Long);
        var slider = Player.Slider!;
        slider.DragBegan.Invoke();
        slider.SetValueWithoutNotify(15);
        // Runs past the end of the start lock, whose expiry must not release the lock that the
        // drag now holds.
        _rig.Host.Run(0.7);

        Assert.True(Player.SliderLocked);
        Assert.Equal(15f, slider.Value);
    }

    [Fact]
    public void Stop_shows_play_and_rewinds_the_slider_and_play_starts_again()
    {
        _rig.OpenAndWaitForPicture(videos.Long);
        _rig.Host.Run(1.5);
        _rig.Click(Player.StopButton);

        Assert.True(Player.PlayButton!.SceneObject.ActiveSelf);
        Assert.False(Player.PauseButton!.SceneObject.ActiveSelf);
        Assert.Equal(0f, Player.Slider!.Value);
        Assert.False(_rig.Video.IsPlaying);
        // Lets the slider follow the player again, which shows that the video was rewound too and
        // not just the slider.
        _rig.Host.Run(0.5);
        Assert.Equal(0f, Player.Slider.Value, 0.01);

        // Stopping rewinds through a seek; waiting for it to end keeps decoding time out of the
        // one second measured below.
        Assert.True(_rig.Host.RunUntil(() => !_rig.Video.IsSeeking));
        _rig.Click(Player.PlayButton);
        _rig.Host.Run(1);
        Assert.True(_rig.Video.IsPlaying);
        // One second of playback from zero gives about 1.0; a start from the old position would
        // give about 2.5.
        Assert.InRange(_rig.Video.Time, 0.8, 1.1);
    }

    [Fact]
    public void Closing_before_the_video_is_ready_ends_the_start_so_nothing_plays_unseen()
    {
        _rig.Manager.OpenWindow(LandscapeRig.Landscape, videos.Long);
        _rig.Host.Step();
        _rig.Manager.PopWindow();
        // Preparation still completes after the window is closed, so this is the moment at which a
        // start left running would begin to play. The extra 1.5 s gives it time to show.
        Assert.True(_rig.Host.RunUntil(() => _rig.Video.IsPrepared));
        _rig.Host.Run(1.5);

        Assert.False(_rig.Video.IsPlaying);
        Assert.Equal(Color.Clear, Player.RawImage!.Color);
    }

    [Fact]
    public void Reopening_starts_over_with_the_new_address_and_the_old_start_ends()
    {
        _rig.OpenAndWaitForPicture(videos.Long);
        _rig.Manager.PopWindow();
        // The short video lasts 2 s against 20 s, so the slider's maximum tells which address the
        // second start used.
        _rig.Manager.OpenWindow(LandscapeRig.Landscape, videos.Short);
        Assert.Equal(Color.Clear, Player.RawImage!.Color);
        Assert.True(_rig.Host.RunUntil(() => Player.RawImage.Color.A == 1));
        Assert.Equal(2f, Player.Slider!.MaxValue, 2);
    }

    [Fact]
    public void A_parameter_that_is_no_address_gives_up_after_eight_seconds_with_the_window_open()
    {
        // Window parameters are untyped, so a number can arrive where an address is expected; the
        // address then stays unset and nothing is ever prepared.
        _rig.Manager.OpenWindow(LandscapeRig.Landscape, 42);
        // Nine seconds goes beyond the eight-second wait, so the start has given up by the time of
        // the checks.
        _rig.Host.Run(9);

        Assert.Same(Player, _rig.Manager.TopWindow);
        Assert.Equal(Color.Clear, Player.RawImage!.Color);
        Assert.Equal("", _rig.Video.Url);
        // Giving up leaves the window usable: closing it still restores portrait.
        _rig.Click(Player.CloseButton);
        Assert.Equal(ScreenOrientation.Portrait, _rig.Host.Engine.Screen.Orientation);
    }
}
