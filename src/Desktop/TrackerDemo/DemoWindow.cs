/*
 * Runs a tracking scene in a Raylib window. The constructor builds the engine, the camera object
 * and one object per target; Run opens the window and repeats forward input, step the engine,
 * draw, until the window closes or a limit is reached. PictureRectangle is computed once per frame
 * and shared by input and drawing, so both agree on where the picture lies. Run frees the GPU
 * uploads itself, while Dispose ends the engine and the tracker.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Scenes;
using Platform.Storage;
using Platform.Timing;
using Platform.Tracking;
using Raylib_cs;

namespace Desktop.TrackerDemo;

/// <summary>
/// The tracker demo's window: an engine scene with the AR camera's tracker and one image target per loaded
/// target, stepped once per window frame; the camera picture drawn to fit, the found targets over it.
/// </summary>
internal sealed class DemoWindow : IDisposable
{
    /// <summary>
    /// Strip at the bottom for the status line and the help text. Help starts 28 pixels down with
    /// 16 per line, so four lines fit.
    /// </summary>
    private const int PanelHeight = 96;

    private readonly ICameraSource _camera;
    private readonly Engine _engine;
    private readonly CameraTracker _tracker;
    private readonly List<ImageTarget> _targets = [];
    private readonly TextureUpload _picture = new();
    private readonly TextureUpload _overlay = new();
    private readonly InputForwarder _input;

    public DemoWindow(ICameraSource camera, IReadOnlyList<TargetData> targets, ITargetTracker tracker, string? dataDir)
    {
        _camera = camera;
        // Without a data directory the engine's files go to a fixed folder under the system's
        // temporary path.
        _engine = new Engine(new SystemClock(), new DataFolder(dataDir ?? Path.Combine(Path.GetTempPath(), "photocard-tracker-demo")));
        var arCamera = new SceneObject("ARCamera");
        _tracker = arCamera.AddComponent<CameraTracker>();
        _tracker.Source = camera;
        _tracker.Tracker = tracker;
        var root = new SceneObject("Targets");
        foreach (var data in targets)
        {
            var target = new SceneObject(data.Name, root).AddComponent<ImageTarget>();
            target.Data = data;
            // The frame number is read when the event fires, not when the handler is added; a
            // negative one is logged as 0.
            target.Found += t => Platform.Logging.Log.Info("> found ({0}) frame({1})", t.TargetName, Math.Max(0, camera.FrameNumber));
            target.Lost += t => Platform.Logging.Log.Info("> lost ({0}) frame({1})", t.TargetName, Math.Max(0, camera.FrameNumber));
            _targets.Add(target);
        }
        // The cast gives null for a camera that isn't interactive, and the forwarder is created
        // all the same.
        _input = new InputForwarder(camera as IInteractiveCameraSource);
    }

    /// <summary>
    /// A null limit means no limit, and whichever limit is reached first ends the loop. The
    /// screenshot is written only together with a frame limit, after that last frame is drawn;
    /// closing the window earlier leaves none.
    /// </summary>
    public int Run(int? frames, string? screenshot, double? seconds)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(_camera.Intrinsics.Width + 320, _camera.Intrinsics.Height + PanelHeight, "Tracker demo - " + _camera.Description);
        Raylib.SetTargetFPS(60);
        var frame = 0;
        var clock = new SystemClock();
        while (!Raylib.WindowShouldClose() && (frames is null || frame < frames) && (seconds is null || clock.Seconds < seconds))
        {
            // Recomputed each frame because the window can be resized. Input goes in before the
            // step so the engine works with this frame's input, and drawing comes last to show the
            // step's result.
            var view = PictureRectangle();
            _input.Forward(view, _camera.Intrinsics.Width, Raylib.GetFrameTime());
            _engine.Step();
            Draw(view);
            frame++;
            if (screenshot is not null && frames is not null && frame == frames)
            {
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, screenshot);
                Raylib.UnloadImage(image);
            }
        }
        // Textures must be released while the graphics context exists, so this comes before
        // CloseWindow.
        _picture.Dispose();
        _overlay.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    private Rectangle PictureRectangle()
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight() - PanelHeight;
        // The smaller ratio lets the whole picture fit. A 640 by 480 camera opens a 960 by 576
        // window: the ratios are 1.5 and 1, so the scale is 1 and the picture starts at x 160, y
        // 0.
        var scale = Math.Min(width / (float)_camera.Intrinsics.Width, height / (float)_camera.Intrinsics.Height);
        var w = _camera.Intrinsics.Width * scale;
        var h = _camera.Intrinsics.Height * scale;
        return new Rectangle((width - w) / 2, (height - h) / 2, w, h);
    }

    private void Draw(Rectangle view)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(18, 18, 22, 255));
        // Later drawing covers earlier: camera picture, overlay, found targets, then text.
        _picture.Draw(_camera.Picture, view);
        if (_camera.Overlay is { } overlay)
            _overlay.Draw(overlay, view);
        // One scale serves both axes because the rectangle keeps the camera's proportions. With
        // scale 1 and the view at x 160, picture point (100, 50) lands at (260, 50).
        var scale = view.Width / _camera.Intrinsics.Width;
        Vector2 ToWindow(Vector2 p) => new(view.X + p.X * scale, view.Y + p.Y * scale);
        foreach (var target in _targets.Where(t => t.IsFound))
            TargetPainter.Paint(target, _camera.Intrinsics, ToWindow);

        var y = Raylib.GetScreenHeight() - PanelHeight + 6;
        var found = _targets.Count(t => t.IsFound);
        Raylib.DrawText(string.Create(CultureInfo.InvariantCulture, $"{_camera.Description}  |  {_targets.Count} targets  |  {found} found  |  {Raylib.GetFPS()} fps"),
            10, y, 18, Color.RayWhite);
        var help = _camera is IInteractiveCameraSource interactive ? interactive.Help : ["Esc: quit"];
        for (var i = 0; i < help.Count; i++)
            Raylib.DrawText(help[i], 10, y + 22 + i * 16, 14, Color.LightGray);
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        // The engine goes first because its camera component still holds the tracker. The tracker
        // given to the constructor is owned here, so the caller must not use it afterwards.
        _engine.Dispose();
        _tracker.Tracker?.Dispose();
    }
}
