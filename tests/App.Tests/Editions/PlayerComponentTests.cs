/*
 * Tests two smaller video components on a bare canvas with the real video backend: the slider that
 * seeks when released, and the simple full-screen player with its buttons. `Prepared` supplies a
 * player that is ready to seek, and `PressAndRelease` sends real pointer input through the engine,
 * so the slider tests also cover hit testing and the mapping from position to value.
 */
using System.Numerics;
using Korvit;
using Platform.Hosting;
using Platform.Logging;
using Platform.Media.Video;
using Platform.Scenes;
using Platform.Screen;
using Platform.Ui;
using Platform.Video;
using Solenne;

namespace App.Tests.Editions;

[Collection(EditionVideoCollection.Name)]
public sealed class PlayerComponentTests : IDisposable
{
    private readonly EditionVideos _videos;
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _logs;
    private readonly SceneObject _canvas;

    public PlayerComponentTests(EditionVideos videos)
    {
        _videos = videos;
        Log.ConsoleEnabled = false;
        _host.Engine.Video = new MediaVideoBackend(Path.Combine(_host.DataDir, "media-cache"), _host.Engine.Downloads, videos.Ffmpeg);
        _logs = Log.Capture();
        _canvas = UiFactory.Canvas("Canvas").SceneObject;
    }

    public void Dispose()
    {
        _logs.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void The_slider_drag_seeks_on_a_release_over_the_slider_only_while_someone_listens()
    {
        var player = Prepared(_videos.Long);
        var box = UiFactory.Box(_canvas, "Slider", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 100));
        var slider = UiKit.Slider(box);
        // Equal to the video's length in seconds, so slider values read directly as times.
        slider.MaxValue = 20;
        var drag = box.SceneObject.AddComponent<VideoSliderDrag>(d => d.VideoPlayer = player);
        _host.Step();

        // The slider is 800 wide and centred at x = 540, so it spans 140 to 940; a press at 740 is
        // 600 / 800 = 0.75 along, and 0.75 × 20 = 15.
        PressAndRelease(new Vector2(540 + 200, 960)); // three quarters along: 15 s
        Assert.Equal(15f, slider.Value, 0.1);
        // With no listener on `EndDrag` the slider moves but the player stays where it was.
        Assert.Equal(0, player.Time, 0.01);
        Assert.False(_logs.ContainsPart("> OnPointerUp ("));

        var heard = new List<float>();
        // Subscribing is what turns seeking on; the list is there to show that the handler is not
        // called.
        drag.EndDrag += heard.Add;
        // A press at 340 is 200 / 800 = 0.25 along, which gives 5 s.
        PressAndRelease(new Vector2(540 - 200, 960)); // a quarter along: 5 s
        Assert.True(_logs.Contains("> OnPointerUp (0 -> 5) "));
        Assert.Equal(5, player.Time, 0.11);
        Assert.Empty(heard); // the component never raises it itself
    }

    [Fact]
    public void The_full_screen_test_player_prepares_its_address_and_binds_its_buttons()
    {
        var root = UiFactory.Fill(_canvas, "FullScreen").SceneObject;
        var player = root.AddComponent<VideoPlayer>();
        Button MakeButton(string name) => UiKit.SecondaryButton(UiFactory.Box(root, name, Vector2.Zero, Vector2.Zero, new Vector2(100, 100)), name);
        var view = root.AddComponent<ViewFullScreenVideo>(v =>
        {
            // The player, address and buttons are set inside the configure callback so that they
            // are in place when the view starts, prepares the address and binds its clicks.
            v.VideoPlayer = player;
            v.Url = _videos.Long;
            v.LandscapeButton = MakeButton("Landscape");
            v.PlayButton = MakeButton("Play");
            v.PauseButton = MakeButton("Pause");
            v.StopButton = MakeButton("Stop");
            v.ForwardButton = MakeButton("Forward");
        });
        _host.Step(2);
        Assert.True(_logs.Contains("canSetPlaybackSpeed(False) "));
        Assert.True(_host.RunUntil(() => player.IsPrepared));

        view.PlayButton!.OnClick.Invoke();
        _host.Run(0.5);
        Assert.True(player.IsPlaying);
        view.ForwardButton!.OnClick.Invoke();
        // Half a second of playback plus the 5 s skip gives about 5.5; the margin of 0.1 s is one
        // frame of this video.
        Assert.InRange(player.Time, 5.4, 5.6);
        view.PauseButton!.OnClick.Invoke();
        Assert.False(player.IsPlaying);
        view.StopButton!.OnClick.Invoke();
        // Stopping puts the clock back to exactly zero, with no frame run in between.
        Assert.Equal(0, player.Time);
        view.LandscapeButton!.OnClick.Invoke();
        Assert.Equal(ScreenOrientation.LandscapeLeft, _host.Engine.Screen.Orientation);
    }

    private VideoPlayer Prepared(string url)
    {
        var player = new SceneObject("Player").AddComponent<VideoPlayer>();
        player.Url = url;
        player.Prepare();
        // Preparation goes on while frames run, so the player is handed over only when it can
        // seek.
        Assert.True(_host.RunUntil(() => player.IsPrepared));
        return player;
    }

    /// <summary>The headless screen is the canvas size, so window pixels are canvas units with y flipped.</summary>
    private void PressAndRelease(Vector2 canvas)
    {
        var input = _host.Engine.Input;
        // `BeginFrame` comes before each button change, so that the press and the release are seen
        // in separate frames.
        input.BeginFrame();
        // The screen is 1920 high, so canvas y becomes 1920 - y; the callers' 960 is the middle
        // and maps to itself.
        input.MovePointer(new Vector2(canvas.X, 1920 - canvas.Y));
        input.SetPointerButton(true);
        _host.Step();
        input.BeginFrame();
        input.SetPointerButton(false);
        _host.Step();
    }
}
