/*
 * Plays one looping video in a Raylib window, on an engine that is stepped once per drawn frame.
 * The constructor opens the window and builds the engine, media and player; Run then loads the
 * font, creates the controls and starts playback. Each pass of its loop steps the engine, applies
 * the user's action and draws. The window must stay open from the constructor until Dispose, since
 * the font and the video texture live in its graphics context.
 */
using System.Diagnostics;
using System.Numerics;
using Desktop.Audio;
using Desktop.Hosting;
using Desktop.Rendering;
using Desktop.TrackerDemo;
using Platform;
using Platform.Scenes;
using Platform.Storage;
using Platform.Timing;
using Platform.Video;
using Raylib_cs;

namespace Desktop.VideoDemo;

/// <summary>The video-demo window: one player, drawn straight with Raylib, with its controls.</summary>
internal sealed class VideoDemoWindow : IDisposable
{
    private const int Width = 960;
    private const int Height = 640;
    private const double SkipSeconds = 5;

    private readonly Engine _engine;
    private readonly MediaSetup _media;
    private readonly VideoPlayer _player;
    private readonly TextureUpload _upload = new();
    private readonly string _title;
    private Font _font;
    private DemoControls _controls = null!;
    /// <summary>
    /// The window's own record of the mute state, read by both the toggle and the lit Mute button.
    /// </summary>
    private bool _muted;

    public VideoDemoWindow(string source, string dataRoot)
    {
        _title = source;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Width, Height, "video-demo");
        Raylib.SetTargetFPS(60);
        _engine = new Engine(new SystemClock(), new DataFolder(dataRoot));
        // Set before the media and player are created, so that an await begun on this thread from
        // here on captures the engine's context.
        SynchronizationContext.SetSynchronizationContext(_engine.Context);
        _media = MediaSetup.Install(_engine);
        _player = new SceneObject("video").AddComponent<VideoPlayer>();
        _player.Url = source;
        _player.IsLooping = true;
    }

    /// <summary>Runs until the window closes, <paramref name="seconds"/> pass, or a screenshot is taken.</summary>
    public int Run(double? seconds, string? screenshot, int? frames)
    {
        // Loading a font needs the open window. The title is passed in so that its characters
        // outside ASCII get glyphs too.
        _font = DemoTheme.LoadFont(FontLocator.Find().Regular, 40, _title);
        _controls = new DemoControls(_font);
        _player.Play();
        var watch = Stopwatch.StartNew();
        var shownFrames = 0;
        while (!Raylib.WindowShouldClose())
        {
            _engine.Step();
            // Applied before drawing, so the buttons show the result in the same frame. The size
            // is read afresh because the window can be resized.
            Apply(_controls.Read(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            Raylib.BeginDrawing();
            Draw();
            // Count towards the screenshot only once the video has settled (prepared or failed).
            if (!_player.IsPreparing)
                shownFrames++;
            // Without a frame count the first settled frame is taken. Saving comes after Draw but
            // before EndDrawing, which swaps the buffers, so the finished picture is still in the
            // back buffer.
            if (screenshot is not null && shownFrames >= (frames ?? 1))
            {
                Screenshot.Save(screenshot);
                Raylib.EndDrawing();
                // Lets a script tell a prepared video (0) from a failed one (1). Closing the
                // window or reaching the time limit returns 0 in both cases.
                return _player.IsPrepared ? 0 : 1;
            }
            Raylib.EndDrawing();
            if (seconds is { } limit && watch.Elapsed.TotalSeconds >= limit)
                break;
        }
        return 0;
    }

    private void Apply(DemoControls.Action action)
    {
        switch (action)
        {
            // The guard belongs to this label alone: Play during playback falls in with Pause,
            // which makes the Play button and Space toggles.
            case DemoControls.Action.Play when _player.IsPlaying:
            case DemoControls.Action.Pause:
                _player.Pause();
                break;
            case DemoControls.Action.Play:
                _player.Play();
                break;
            case DemoControls.Action.Stop:
                _player.Stop();
                break;
            case DemoControls.Action.Back:
                _player.Time -= SkipSeconds;
                break;
            case DemoControls.Action.Forward:
                _player.Time += SkipSeconds;
                break;
            case DemoControls.Action.Loop:
                _player.IsLooping = !_player.IsLooping;
                break;
            case DemoControls.Action.Mute:
                _muted = !_muted;
                _player.SetDirectAudioMute(0, _muted);
                break;
            case DemoControls.Action.Seek:
                // A fraction of 0.25 in a 200-second video asks for second 50. During a drag this
                // runs every frame.
                _player.Time = _controls.SeekFraction * _player.Length;
                break;
        }
    }

    private void Draw()
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        Raylib.ClearBackground(DemoTheme.Background);
        Raylib.DrawRectangle(0, 0, width, 44, DemoTheme.Panel);
        _controls.Text("Video demo", new Vector2(16, 10), 24, DemoTheme.Accent);
        _controls.Text(_title, new Vector2(170, 12), 20, DemoTheme.Text);

        // Leaves room for the title strip above and the controls below: at height 640 the area
        // runs from 56 to 506, and the seek bar starts at 522.
        var area = new Rectangle(24, 56, width - 48, height - 190);
        Raylib.DrawRectangleRec(area, Color.Black);
        if (_player.Texture is { } texture)
            _upload.Draw(texture, Fit(area, texture.Width, texture.Height));
        else
            _controls.Text(Status(), new Vector2(area.X + 20, area.Y + (area.Height / 2) - 12), 24, DemoTheme.Dim);

        _controls.Draw(_player, width, height, _muted);
        _controls.Text(Status(), new Vector2(220, height - 98), 18, DemoTheme.Dim);
    }

    /// <summary>
    /// Preparing is tested first, so "not playable" appears only once preparing has ended without
    /// success.
    /// </summary>
    private string Status()
    {
        if (_player.IsPreparing)
            return _player.DownloadProgress > 0 ? $"downloading {_player.DownloadProgress:P0}" : "preparing…";
        if (!_player.IsPrepared)
            return "not playable: " + (_player.Error ?? "no video");
        var sound = _player.AudioTrackCount == 0 ? "no sound track"
            : _engine.Audio.IsAudible ? $"{_player.AudioTrackCount} sound track(s)" : "sound silent (no sound device)";
        return $"{_player.Width}x{_player.Height}  {_player.FrameRate:0.##} fps  {sound}  dropped {_player.DroppedFrames}";
    }

    private static Rectangle Fit(Rectangle area, int width, int height)
    {
        // The smaller ratio fits the whole picture without distortion. For 1920x1080 in a 912x450
        // area the ratios are 0.475 and 0.417, so it is drawn 800x450 with 56 pixels free on each
        // side.
        var scale = Math.Min(area.Width / width, area.Height / height);
        var w = width * scale;
        var h = height * scale;
        return new Rectangle(area.X + ((area.Width - w) / 2), area.Y + ((area.Height - h) / 2), w, h);
    }

    /// <summary>
    /// The texture and font must be released while the graphics context exists, so closing the
    /// window comes last.
    /// </summary>
    public void Dispose()
    {
        _engine.Dispose();
        _media.Dispose();
        _upload.Dispose();
        Raylib.UnloadFont(_font);
        Raylib.CloseWindow();
    }
}
