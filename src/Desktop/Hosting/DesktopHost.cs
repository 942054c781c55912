/*
 * Owns an engine, its media devices and the window for one run. The constructor picks the clock
 * and installs the engine's synchronization context; Run then reads the script, opens the window
 * and hands over to Loop, which repeats input, step and drawing until something ends it. A stepped
 * clock, used for scripted, screenshot and frame-limited runs, replaces both real time and the
 * real mouse and keyboard. Build scenes on the engine before Run, and call Dispose last.
 */
using Desktop.Audio;
using Desktop.Rendering;
using Desktop.Scripting;
using Platform;
using Platform.Logging;
using Platform.Screen;
using Platform.Storage;
using Platform.Timing;
using Platform.Ui;
using Raylib_cs;

namespace Desktop.Hosting;

/// <summary>
/// Runs an engine in a Raylib window: 540 × 960 by default, resizable, the canvas scaled to fit and
/// letterboxed; landscape turns the window to 960 × 540. Each frame: input (mouse and keyboard, or
/// the script), one engine step, then the 3D part (<see cref="WorldRenderer"/>) and the UI on top.
/// Escape is the back key; closing the window quits. Any mode builds its scenes on
/// <see cref="Engine"/> and calls <see cref="Run"/>.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const int PortraitWidth = 540;
    public const int PortraitHeight = 960;

    private readonly HostOptions _options;
    /// <summary>
    /// Null when the run uses the system clock; Loop tests this to choose frame rate, time step and
    /// input source.
    /// </summary>
    private readonly ManualClock? _stepped;
    private readonly SynchronizationContext? _previousContext;
    private readonly WindowInput _input = new();
    private readonly MediaSetup _media;

    public DesktopHost(HostOptions options, DataFolder dataFolder)
    {
        _options = options;
        IClock clock = options.SteppedClock ? _stepped = new ManualClock() : new SystemClock();
        Engine = new Engine(clock, dataFolder);
        _previousContext = SynchronizationContext.Current;
        // Awaits begun on this thread from here on resume through the engine's context; the
        // previous one is kept so Dispose can restore it.
        SynchronizationContext.SetSynchronizationContext(Engine.Context);
        _media = MediaSetup.Install(Engine);
    }

    public Engine Engine { get; }

    /// <summary>Draws the camera picture and 3D surfaces under the UI; none by default.</summary>
    public IWorldRenderer? WorldRenderer { get; set; }

    /// <summary>Opens the window and runs frames until the app quits, the window closes or the run's limit is reached.</summary>
    /// <returns>0; 1 when no window can be opened; 2 when the script cannot be read.</returns>
    public int Run()
    {
        // The script is read before the window opens, so an unreadable one returns 2 without a
        // window appearing.
        ScriptPlayer? script = null;
        if (_options.Script is { } scriptPath)
        {
            try
            {
                script = new ScriptPlayer(InputScript.Load(scriptPath));
            }
            catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
            {
                Log.Error("Cannot read the script {0}: {1}", scriptPath, ex.Message);
                return 2;
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads these flags when the window is created, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        var (width, height) = WindowSize(Engine.Screen.Orientation);
        Raylib.InitWindow(width, height, _options.Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("No window could be opened; run with --headless, or under xvfb-run");
            return 1;
        }
        // Raylib closes the window on Escape by default; clearing its exit key leaves Escape to
        // reach the app as ordinary input.
        Raylib.SetExitKey(KeyboardKey.Null);
        var renderer = new UiRenderer(CreateGlyphs());
        try
        {
            Loop(renderer, script);
        }
        finally
        {
            // Both renderers are released before CloseWindow, because that call ends the graphics
            // context they draw with.
            renderer.Dispose();
            (WorldRenderer as IDisposable)?.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
    }

    private void Loop(UiRenderer renderer, ScriptPlayer? script)
    {
        var orientation = Engine.Screen.Orientation;
        var ui = UiSystem.Of(Engine);
        // No real rate equals this value, so the first frame sets the frame rate; later frames do
        // so only when it changes.
        var targetRate = int.MinValue;
        var started = Raylib.GetTime();
        long frames = 0;

        while (!Engine.Screen.QuitRequested)
        {
            if (Raylib.WindowShouldClose())
            {
                Engine.Screen.Quit();
                break;
            }
            if (Engine.Screen.Orientation != orientation)
            {
                orientation = Engine.Screen.Orientation;
                var (width, height) = WindowSize(orientation);
                Raylib.SetWindowSize(width, height);
            }
            // Read again each frame, since the user can resize the window at any time.
            Engine.Screen.Width = Raylib.GetScreenWidth();
            Engine.Screen.Height = Raylib.GetScreenHeight();
            var rate = _stepped is not null ? 60 : Engine.Time.TargetFrameRate;
            if (rate != targetRate)
                Raylib.SetTargetFPS(targetRate = rate);

            ScriptFrame? scripted = null;
            // Time moves before the script is asked, so the first scripted frame is at 1/60 s, not
            // 0, and frame 60 is at about 1 s.
            if (_stepped is not null)
                _stepped.Advance(HostFrameSeconds);
            if (script is not null)
            {
                // The clock cannot be null here: a script in the options makes SteppedClock true.
                scripted = script.Advance(_stepped!.Seconds);
                var (cw, ch) = UiCanvas.SizeFor(orientation);
                WindowInput.FromScript(Engine.Input, scripted,
                    CanvasViewport.Fit(Engine.Screen.Width, Engine.Screen.Height, cw, ch));
            }
            else if (_stepped is null)
                _input.FromWindow(Engine.Input);
            else
                Engine.Input.BeginFrame();

            Engine.Step();
            frames++;

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            WorldRenderer?.Draw(Engine, ui.Viewport);
            renderer.Draw(ui, Engine.Time.UnscaledTime);
            // Pictures are taken after the world and UI are drawn but before EndDrawing swaps the
            // finished frame away.
            if (scripted is not null)
            {
                foreach (var file in scripted.Screenshots)
                    Screenshot.Save(file);
            }
            // The count already includes this frame: with a limit of 3, the third frame is
            // stepped, drawn and saved, then the loop ends.
            var lastFrame = _options.Frames is { } limit && frames >= limit;
            if (lastFrame && _options.Screenshot is { } shot)
                Screenshot.Save(shot);
            Raylib.EndDrawing();

            // Seconds counts real time even when the app clock is stepped, and is checked after
            // drawing, so a tiny limit still shows one frame.
            if (lastFrame || scripted?.Quit == true
                || (_options.Seconds is { } seconds && Raylib.GetTime() - started >= seconds))
                break;
        }
    }

    private const double HostFrameSeconds = 1.0 / 60.0;

    private static (int Width, int Height) WindowSize(ScreenOrientation orientation) =>
        orientation == ScreenOrientation.Portrait ? (PortraitWidth, PortraitHeight) : (PortraitHeight, PortraitWidth);

    /// <summary>
    /// Returns null when no regular font is found, and the run continues without text.
    /// </summary>
    private static GlyphAtlas? CreateGlyphs()
    {
        var fonts = FontLocator.Find();
        if (fonts.Regular is null)
        {
            Log.Error("No font file found through fontconfig; texts are not drawn");
            return null;
        }
        var atlas = new GlyphAtlas(fonts.Regular, fonts.Bold);
        // Converts 40 canvas units to pixels of a window at the default portrait width, so glyphs
        // of that size are prepared before the first frame.
        atlas.Preload(atlas.SizeFor(40f * PortraitWidth / UiCanvas.ShortSide));
        return atlas;
    }

    public void Dispose()
    {
        // The engine goes first, while the sound device it was given is still open; the device is
        // closed after it.
        Engine.Dispose();
        _media.Dispose();
        SynchronizationContext.SetSynchronizationContext(_previousContext);
    }
}
