using System.Diagnostics;
using System.Globalization;
using AppScenes;
using ArFrameBench;
using Desktop.Ar;
using Desktop.Audio;
using Desktop.Rendering;
using Platform;
using Platform.Logging;
using Platform.Media.Video;
using Platform.Storage;
using Platform.Timing;
using Platform.Ui;
using Raylib_cs;
using Velora;

// The whole AR frame of the catalogue edition in a real window, as a user pays for it: the virtual table camera
// (drawn on its own thread), the tracker on its worker, three cards with 720p videos of real bitrate playing on
// their surfaces, the AR page on top; no frame cap. Prints frame times, the main thread's share without the
// draw, and dropped video frames. Leaves out: sound (none), the window's vsync. Asserts nothing.
// Two scenes: "flat" (the phone straight over a row of three cards) and "turned" (the phone tilted to 60
// degrees and turned, the cards turned on the table), so a figure is not one scene's.
// Usage: xvfb-run -a dotnet run -c Release --project bench/ArFrame [-- SECONDS [flat|turned]]
var seconds = args.Length > 0 && double.TryParse(args[0], CultureInfo.InvariantCulture, out var s) ? s : 20;
var turned = args.Length > 1 && args[1] == "turned";
Log.ConsoleEnabled = false;
var folder = Path.Combine(Path.GetTempPath(), "photocard-bench-ar-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(folder);
try
{
    var ffmpeg = Ffmpeg.Find();
    var bitrate = await BenchContent.WriteAsync(folder, ffmpeg);
    Console.WriteLine($"{Environment.ProcessorCount} cores; three 720 x 1280 videos, {BenchContent.Fps} fps, {bitrate:0.0} Mbit/s each ({(ffmpeg is null ? "OpenCV writer" : "H.264")})");
    return Run(folder, seconds, turned);
}
finally
{
    Directory.Delete(folder, recursive: true);
}

static int Run(string folder, double seconds, bool turned)
{
    var engine = new Engine(new SystemClock(), new DataFolder(folder));
    SynchronizationContext.SetSynchronizationContext(engine.Context);
    using var media = MediaSetup.Install(engine, withSound: false);
    using var camera = ArCameraSetup.Install("virtual", LayChoice.FirstTargets(BenchContent.Cards))!;
    VeloraMenuScene.Build(engine.Scenes.ActiveScene, new EditionSettings { LoadCatalogueAtStart = false });
    engine.Scenes.Register(VeloraArScene.BuildIndex, VeloraArScene.Name, VeloraArScene.Build);
    engine.Screen.Width = 540;
    engine.Screen.Height = 960;
    engine.Step();
    APP.Data.SetAlbumData(BenchContent.Catalogue());
    APP.Data.SaveEnabledArPackages([BenchContent.Package]);
    engine.Scenes.Load(VeloraArScene.BuildIndex);

    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.InitWindow(540, 960, "AR frame benchmark");
    Raylib.SetTargetFPS(0);
    var fonts = FontLocator.Find();
    var renderer = new UiRenderer(fonts.Regular is null ? null : new GlyphAtlas(fonts.Regular, fonts.Bold));
    var world = new ArWorldRenderer();
    var ui = UiSystem.Of(engine);
    var table = ((Platform.Media.Camera.VirtualTableCamera)camera.Camera).Table;
    if (!WaitUntilPlaying(engine, world, renderer, ui, () =>
    {
        if (!turned || table.Cards.Count < BenchContent.Cards || table.Rig.Tilt < 89)
            return;
        table.Rig.Tilt = 60;
        table.Rig.Turn = 12;
        table.Rig.Position = new System.Numerics.Vector3(0, 0.26f, -0.14f);
        foreach (var card in table.Cards)
            card.Yaw = 14;
    }))
        return 1;
    Console.WriteLine($"three cards found and playing ({(turned ? "turned" : "flat")} scene)");
    foreach (var cap in (int[])[0, 60])
    {
        Raylib.SetTargetFPS(cap);
        var (frames, steps, dropped) = Measure(engine, world, renderer, ui, seconds);
        Console.WriteLine(cap == 0 ? "no frame cap:" : $"capped at {cap} fps (as the app runs):");
        Console.WriteLine($"  {frames.Count} frames in {seconds:0} s: {frames.Count / seconds:0} fps; dropped video frames: {dropped}; videos playing at the end: {Players().Count(p => p.IsPlaying)}");
        Console.WriteLine($"  frame time  median {Percentile(frames, 0.5):0.00} ms  p95 {Percentile(frames, 0.95):0.00} ms");
        Console.WriteLine($"  main thread without the draw  median {Percentile(steps, 0.5):0.00} ms  p95 {Percentile(steps, 0.95):0.00} ms");
    }
    world.Dispose();
    renderer.Dispose();
    Raylib.CloseWindow();
    engine.Dispose();
    return 0;
}

static bool WaitUntilPlaying(Engine engine, ArWorldRenderer world, UiRenderer renderer, UiSystem ui, Action arrange)
{
    var waited = Stopwatch.StartNew();
    while (Players().Count(p => p.IsPlaying) < BenchContent.Cards)
    {
        arrange();
        Frame(engine, world, renderer, ui);
        if (waited.Elapsed.TotalSeconds > 30 || Raylib.WindowShouldClose())
        {
            Console.WriteLine($"only {Players().Count(p => p.IsPlaying)} of {BenchContent.Cards} videos play after 30 s; no figures");
            return false;
        }
    }
    return true;
}

// Frames for SECONDS: each frame's whole time and its engine step (everything but the draw).
static (List<double> Frames, List<double> Steps, long Dropped) Measure(Engine engine, ArWorldRenderer world, UiRenderer renderer, UiSystem ui, double seconds)
{
    var frames = new List<double>();
    var steps = new List<double>();
    var droppedAtStart = Players().Sum(p => p.DroppedFrames);
    var clock = Stopwatch.StartNew();
    while (clock.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
    {
        var start = clock.Elapsed.TotalMilliseconds;
        var step = Frame(engine, world, renderer, ui);
        frames.Add(clock.Elapsed.TotalMilliseconds - start);
        steps.Add(step);
    }
    return (frames, steps, Players().Sum(p => p.DroppedFrames) - droppedAtStart);
}

// One frame as the window host runs it; returns the engine step's milliseconds.
static double Frame(Engine engine, ArWorldRenderer world, UiRenderer renderer, UiSystem ui)
{
    var started = Stopwatch.GetTimestamp();
    engine.Step();
    var step = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    world.Draw(engine, ui.Viewport);
    renderer.Draw(ui, engine.Time.UnscaledTime);
    Raylib.EndDrawing();
    return step;
}

static IEnumerable<Platform.Video.VideoPlayer> Players() =>
    ArManager.Current?.PackageTargets.SelectMany(t => t.Children)
        .Select(c => c.GetComponent<ImageTargetHandler>()?.VideoPlayer).OfType<Platform.Video.VideoPlayer>() ?? [];

static double Percentile(List<double> values, double p)
{
    var sorted = values.Order().ToList();
    return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];
}
