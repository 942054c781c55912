/*
 * Tests single UI components, without a window manager, on a canvas in a headless host. Each test
 * adds a component to a freshly built object, starts it, advances simulated time with Run or Step
 * and reads the visible result. The times are chosen to fall between two changes, or a little past
 * an end, so that frame length does not decide the outcome.
 */
using System.Numerics;
using Korvit;
using Platform.Graphics;
using Platform.Hosting;
using Platform.Logging;
using Platform.Scenes;
using Platform.Ui;

namespace App.Tests.Ui;

public sealed class WidgetTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly SceneObject _canvas;

    public WidgetTests()
    {
        Log.ConsoleEnabled = false;
        _host = new HeadlessHost().WithPictures();
        _canvas = UiFactory.Canvas("Canvas").SceneObject;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_world_space_camera_shows_the_screen_at_a_hundred_pixels_per_unit()
    {
        _host.Engine.Screen.Height = 1920;
        var cameraObject = new SceneObject("UiCamera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        cameraObject.AddComponent<WorldSpaceUICameraResize>();
        // The orthographic size is half the visible height: 1920 / 2 / 100 = 9.6. It is read
        // without a frame in between, so the component must set it while being added.
        Assert.Equal(9.6f, camera.OrthographicSize, 4);
    }

    [Fact]
    public void Time_slider_runs_down_over_its_time_then_calls_back_once()
    {
        var box = UiFactory.Fill(_canvas, "Slider");
        box.SceneObject.AddComponent<Slider>();
        var timer = box.SceneObject.AddComponent<TimeSlider>();
        var done = 0;
        timer.StartTimer(0, 2, () => done++);
        _host.Run(1);
        // Half of the 2 s is gone, so the value is near 0.5; the range leaves room for frame
        // steps.
        Assert.InRange(timer.Value, 0.45f, 0.55f);
        // 2.1 s in total is past the end, so the callback is due and must have come exactly once.
        _host.Run(1.1);
        Assert.Equal(0, timer.Value);
        Assert.Equal(1, done);
        Assert.False(timer.Enabled);
    }

    [Fact]
    public void Stopping_a_time_slider_during_its_delay_does_not_cancel_the_start()
    {
        var box = UiFactory.Fill(_canvas, "Slider");
        box.SceneObject.AddComponent<Slider>();
        var timer = box.SceneObject.AddComponent<TimeSlider>();
        timer.StartTimer(0.5f, 2, null);
        // This falls inside the 0.5 s delay, before the countdown has begun. After 1 s the timer
        // has therefore been running for about half a second, with leftTime near 1.5.
        timer.StopTimer();
        _host.Run(1);
        Assert.True(timer.Enabled);
        Assert.True(timer.leftTime < 2);
    }

    /// <summary>
    /// From 3 the text reads 3 in the first second, 2 in the next and 1 from then on, so 2.5 s
    /// gives "1" and 1.5 s gives "2". A start of 0 shows "0" and stays there.
    /// </summary>
    [Theory]
    [InlineData(3, 2.5, "1")]
    [InlineData(3, 1.5, "2")]
    [InlineData(0, 3, "0")]
    public void Countdown_shows_each_number_for_a_second_and_keeps_the_last(int start, double after, string shown)
    {
        var text = UiFactory.Text(UiFactory.Fill(_canvas, "Count"), "", 40, Color.White);
        var countdown = text.SceneObject.AddComponent<CountdownText>();
        countdown.StartCountDown(start);
        _host.Run(after);
        Assert.Equal(shown, text.Content);
    }

    [Fact]
    public void Stopping_a_countdown_leaves_the_number_it_showed()
    {
        var text = UiFactory.Text(UiFactory.Fill(_canvas, "Count"), "", 40, Color.White);
        var countdown = text.SceneObject.AddComponent<CountdownText>();
        countdown.StartCountDown(5);
        _host.Run(1.5);
        countdown.StopCountDown();
        // Makes sure the object is active, so that the number is not held still merely by the
        // object being switched off.
        countdown.SceneObject.SetActive(true);
        _host.Run(2);
        // At 1.5 s the text had gone from 5 to 4. A countdown still running would be at 2 after
        // 3.5 s.
        Assert.Equal("4", text.Content);
    }

    [Fact]
    public void A_second_circular_timer_adds_an_animation_and_cancel_stops_both()
    {
        var gauge = UiFactory.Image(UiFactory.Fill(_canvas, "Gauge"), Color.White);
        var timer = gauge.SceneObject.AddComponent<CircularTimer>(t => t.gaugeImage = gauge);
        var done = 0;
        timer.StartTimer(1, () => done++);
        // Does not replace the first timer: both animations now run on the same gauge.
        timer.StartTimer(2, () => done++);
        _host.Run(0.5);
        timer.CancelTimer();
        // 2.5 s in total is past both ends, at 1 s and 2 s, so a timer that survived the cancel
        // would have raised done.
        _host.Run(2);
        Assert.Equal(0, done);
        Assert.False(gauge.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Size_fitter_takes_its_first_childs_width_plus_padding_from_its_second_frame()
    {
        var box = UiFactory.Box(_canvas, "Fitter", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 50));
        UiFactory.Box(box.SceneObject, "Child", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 40));
        box.SceneObject.AddComponent<SizeFitterToChild>(f => f.PadX = 40);
        _host.Step(); // its first frame
        // Nothing is fitted in the first frame, so the width is still the 10 it was built with.
        Assert.Equal(10, box.SizeDelta.X);
        _host.Step();
        // The width is the child's 120 plus PadX 40; the height of 50 is left alone.
        Assert.Equal(new Vector2(160, 50), box.SizeDelta);
    }

    [Fact]
    public void Aspect_ratio_fitter_2_sets_the_height_from_the_picture()
    {
        var image = UiFactory.Image(UiFactory.Box(_canvas, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 10)), Color.White);
        var fitter = image.SceneObject.AddComponent<AspectRatioFitter2>();
        using var logs = Log.Capture();
        // The image has no picture yet, so this call only logs, naming the object, here "Card".
        fitter.UpdateRatio(image);
        Assert.True(logs.Contains("(Card) sprite has been destroyed! "));
        image.Picture = new Texture(200, 400);
        _host.Step();
        fitter.UpdateRatio(image);
        // The width of 300 is kept and the height follows the picture: 300 * 400 / 200 = 600.
        Assert.Equal(new Vector2(300, 600), image.RectBox.SizeDelta);
    }

    [Fact]
    public void Blinker_toggles_opacity_every_half_second_and_keeps_the_colour()
    {
        var image = UiFactory.Image(UiFactory.Fill(_canvas, "Dot"), new Color(1, 0, 0));
        var blinker = image.SceneObject.AddComponent<ImageBlinker>(b =>
        {
            b.targetImage = image;
            b.m_alpha = 0.2f;
        });
        blinker.Blink(3);
        // One toggle has passed at 0.55 s, giving m_alpha, and a second one by 1.05 s, giving full
        // opacity. Red, green and blue stay as they were.
        _host.Run(0.55);
        Assert.Equal(new Color(1, 0, 0, 0.2f), image.Color);
        _host.Run(0.5);
        Assert.Equal(1f, image.Alpha);
    }
}
