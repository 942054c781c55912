/*
 * Builds the object tree of the landscape video player and hands its parts to a
 * PopUpVideoPlayLandscape component, which is returned. The layers are added in order: black
 * background, video, close button, control bar. The bar is filled from left to right by a cursor x
 * that Next reads and advances, and the slider takes the width that remains before the time text.
 * Only layout happens here; no click handlers are attached.
 */
using System.Numerics;
using Korvit;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;
using Platform.Video;
using Solenne;

namespace AppScenes;

/// <summary>
/// The layout of Solenne's landscape player, drawn on the landscape canvas (1920 × 1080): the video
/// centred at full height, a close button at the top left, and a control bar along the bottom with
/// −5 s, play or pause, stop, +5 s, the position slider and the time.
/// </summary>
public static class LandscapePlayerLayout
{
    private const float BarHeight = 180;
    private const float ButtonSize = 120;
    private const float Gap = 24;

    public static PopUpVideoPlayLandscape Build(SceneObject canvas, string name)
    {
        var root = UiFactory.Fill(canvas, name).SceneObject;
        UiFactory.Image(UiFactory.Fill(root, "Background"), Color.Black);

        var videoBox = UiFactory.Fill(root, "Video");
        // Anchored to a vertical line through the middle, so a zero size means full height and no
        // width. The fitter then derives the width from the height.
        videoBox.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 1));
        videoBox.SizeDelta = Vector2.Zero;
        var rawImage = videoBox.SceneObject.AddComponent<RawImage>();
        rawImage.RaycastTarget = false;
        var fitter = videoBox.SceneObject.AddComponent<RatioFitter>(f => f.Mode = RatioFitMode.HeightControlsWidth);
        var player = videoBox.SceneObject.AddComponent<VideoPlayer>();

        var close = UiKit.SecondaryButton(UiFactory.Box(root, "Close", new Vector2(0, 1), new Vector2(40, -40), new Vector2(ButtonSize, ButtonSize)), "×");
        // The lookups assume that SecondaryButton puts an Image on the button's object and a Text
        // on it or below; without them the build fails with a null reference. Half the size as
        // radius makes the button round.
        close.SceneObject.GetComponent<Image>()!.CornerRadius = ButtonSize / 2;
        close.SceneObject.GetComponentInChildren<Text>()!.FontSize = 64;

        var bar = UiFactory.Box(root, "Controls", Vector2.Zero, Vector2.Zero, new Vector2(0, BarHeight));
        // Stretched across the bottom edge, so the width of 0 given above means the full width of
        // the parent.
        bar.SetAnchors(Vector2.Zero, new Vector2(1, 0));
        bar.Pivot = Vector2.Zero;
        UiFactory.Image(bar, UiKit.Scrim);
        // Captured by Next, so the order of the calls below is the order on screen.
        var x = 40f;
        Button Next(string label, bool primary = false)
        {
            // The label also serves as the object's name.
            var box = UiFactory.Box(bar.SceneObject, label, new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(ButtonSize, ButtonSize));
            x += ButtonSize + Gap;
            var button = primary ? UiKit.PrimaryButton(box, label) : UiKit.SecondaryButton(box, label);
            button.SceneObject.GetComponent<Image>()!.CornerRadius = ButtonSize / 2;
            return button;
        }
        var backward = Next("-5s");
        var playAt = x;
        var play = Next("▶", primary: true);
        // Rewinds the cursor so that pause covers play: both sit at 184, and stop follows at 328.
        // Both buttons are left active here.
        x = playAt;
        var pause = PauseButton(bar.SceneObject, x);
        x += ButtonSize + Gap;
        var stop = Next("■");
        var forward = Next("+5s");

        var sliderBox = UiFactory.Box(bar.SceneObject, "Slider", new Vector2(0, 0.5f), new Vector2(x + Gap, 0), new Vector2(0, 100));
        sliderBox.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        sliderBox.Pivot = new Vector2(0, 0.5f);
        // With stretched anchors the size is relative to the bar. x is 616 here, so the slider
        // starts at 640 and ends 300 before the right edge; on a 1920 bar it is 980 wide. The time
        // text needs 280 of that 300.
        sliderBox.SizeDelta = new Vector2(-(x + Gap) - 300, 100);
        var slider = UiKit.Slider(sliderBox);
        slider.SetValueWithoutNotify(0);
        var time = UiFactory.Text(UiFactory.Box(bar.SceneObject, "Time", new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(240, 60)),
            "0:00 / 0:00", UiKit.BodySize, UiKit.TextPrimary, TextAnchor.MiddleRight);
        time.Wrap = false;

        return root.AddComponent<PopUpVideoPlayLandscape>(w =>
        {
            w.WindowName = name;
            w.VideoPlayer = player;
            w.RawImage = rawImage;
            w.RatioFitter = fitter;
            w.CloseButton = close;
            w.PlayButton = play;
            w.PauseButton = pause;
            w.BackwardButton = backward;
            w.ForwardButton = forward;
            w.StopButton = stop;
            w.Slider = slider;
            w.TimeText = time;
        });
    }

    /// <summary>The pause control: two bars on the accent circle (no font draws them).</summary>
    private static Button PauseButton(SceneObject bar, float x)
    {
        var box = UiFactory.Box(bar, "Pause", new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(ButtonSize, ButtonSize));
        var background = UiFactory.Image(box, UiKit.Accent, ButtonSize / 2);
        // Bars 14 wide centred at -14 and 14 leave a gap of 14 between them. They ignore pointer
        // hits, so clicks reach the circle behind.
        foreach (var offset in new[] { -14f, 14f })
            UiFactory.Image(UiFactory.Box(box.SceneObject, "Bar", new Vector2(0.5f, 0.5f), new Vector2(offset, 0), new Vector2(14, 48)), Color.White, 4)
                .RaycastTarget = false;
        return box.SceneObject.AddComponent<Button>(b => b.TargetGraphic = background);
    }
}
