using System.Diagnostics;
using System.Globalization;
using OpenCvSharp;
using Platform.Logging;
using Platform.Media;
using Platform.Media.Tracking;
using Platform.Tracking;

namespace FootageBench;

/// <summary>
/// The tracker on footage like a phone or webcam records: rendered shots with real-looking table tops, clutter,
/// distractors, shake, fast pans, defocus, noise, exposure and white-balance changes, glare, steep tilts, fingers,
/// cards entering and leaving, 1–4 cards at 7–60 % of the frame width. Runs on one core, 640 × 480, 50 targets.
/// Options: core=N (default 7), seeds=A,B (footage seeds; default 1,2), distractors=N (card-free frames, default
/// 10000), quick (one seed, 1200 card-free frames), inline / worker (one mode only), preview=DIR (writes a few
/// frames of every shot as PNG and stops), trace=SHOT (prints that shot frame by frame), costs (the worker mode's cost of every shot), findability (the pack
/// tool's score beside each card's findability in footage), targets=N (loading, detection, finds and false finds with N targets; inline / worker pick the footage's modes); inline mode also times rounds with nothing tracked (untracked: only that). Leaves out: camera capture and drawing (the app's cost, not the tracker's); of the worker mode's CPU a frame, the benchmark's own pacing and scoring (printed beside it); the runtime's compiling, paid once a process (a rehearsal on footage never measured runs first), and the targets' preparation for sweeps, paid once a load in idle time (waited for after loading): both printed on their own.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        VisionRuntime.Configure();
        Log.ConsoleEnabled = false;
        var core = Option(args, "core") is { } c ? int.Parse(c, CultureInfo.InvariantCulture) : 7;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsWindows())
            Process.GetCurrentProcess().ProcessorAffinity = (nint)1 << core;
        Cv2.SetNumThreads(1);
        var quick = args.Contains("quick");
        var seeds = (Option(args, "seeds") ?? (quick ? "1" : "1,2")).Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToList();
        var distractorFrames = Option(args, "distractors") is { } d ? int.Parse(d, CultureInfo.InvariantCulture) : quick ? 1200 : 10_000;
        var camera = CameraIntrinsics.FromFieldOfView(640, 480, 60);

        if (Option(args, "targets") is { } many)
        {
            var modes = new[] { TrackerMode.Worker, TrackerMode.Inline }.Where(m => !args.Contains(m == TrackerMode.Worker ? "inline" : "worker")).ToList();
            ScaleCheck.Run(camera, int.Parse(many, CultureInfo.InvariantCulture), seeds[0], distractorFrames, modes);
            return 0;
        }
        if (args.Contains("findability"))
        {
            FindabilityCheck.Run(camera);
            return 0;
        }
        using var stock = CardStock.Create();
        using var renderer = new FootageRenderer(stock, camera);
        if (args.Contains("untracked"))
        {
            UntrackedRounds.Run(stock, renderer, seeds);
            return 0;
        }
        var shots = seeds.SelectMany(seed => ShotLibrary.Build(seed, stock)).ToList();
        if (Option(args, "preview") is { } folder)
            return Preview(folder, shots, renderer);

        Console.WriteLine($"Footage benchmark: one core (core {core}), 640 x 480, {stock.Targets.Count} targets loaded, seeds {string.Join(",", seeds)}, "
            + $"{shots.Count} shots of {ShotLibrary.FramesPerShot} frames at {Shot.FrameRate} fps");
        var run = new FootageRun(stock, renderer, Option(args, "trace")) { CostByShot = args.Contains("costs") };
        foreach (var mode in new[] { TrackerMode.Worker, TrackerMode.Inline })
        {
            if (args.Contains(mode == TrackerMode.Worker ? "inline" : "worker"))
                continue;
            run.Run(shots, mode).Print(mode == TrackerMode.Worker ? "[worker mode, 30 fps real time]" : "[inline mode]");
            if (mode == TrackerMode.Worker)
                run.PrintWorkerCost();
            else
            {
                run.PrintCost();
                UntrackedRounds.Run(stock, renderer, seeds);
            }
        }
        run.PrintOnce();
        if (distractorFrames > 0)
            FalseFinds(stock, renderer, seeds[0], distractorFrames);
        return 0;
    }

    /// <summary>Distractor-only footage in inline mode (detection on every frame): every report is a false find.</summary>
    private static void FalseFinds(CardStock stock, FootageRenderer renderer, int seed, int frames)
    {
        var shots = Enumerable.Range(0, (frames + ShotLibrary.FramesPerShot - 1) / ShotLibrary.FramesPerShot)
            .Select(i => ShotLibrary.Distractors(seed, i, stock)).ToList();
        var scorer = new FootageRun(stock, renderer).Run(shots, TrackerMode.Inline);
        Console.WriteLine("[distractors only, inline mode]");
        Scorer.Line("false finds", $"{scorer.FalseFinds + scorer.WrongIdentities} in {scorer.Frames} frames   (goal 0 in 10,000)");
    }

    private static int Preview(string folder, List<Shot> shots, FootageRenderer renderer)
    {
        Directory.CreateDirectory(folder);
        foreach (var (shot, index) in shots.Select((s, i) => (s, i)))
        {
            // One sheet per shot: three moments side by side, at half size.
            var random = new Random(1);
            var halves = new List<Mat>();
            foreach (var frame in new[] { 10, 50, 90 })
            {
                var (picture, _) = renderer.Render(shot, frame, random);
                using var rgba = Mat.FromPixelData(picture.Height, picture.Width, MatType.CV_8UC4, picture.Pixels);
                using var bgr = new Mat();
                Cv2.CvtColor(rgba, bgr, ColorConversionCodes.RGBA2BGR);
                var half = new Mat();
                Cv2.Resize(bgr, half, new Size(bgr.Width / 2, bgr.Height / 2), 0, 0, InterpolationFlags.Area);
                halves.Add(half);
            }
            using var sheet = new Mat();
            Cv2.HConcat(halves, sheet);
            foreach (var half in halves)
                half.Dispose();
            Cv2.ImWrite(Path.Combine(folder, $"{index:D2}_{shot.Name.Replace(' ', '_').Replace(",", "", StringComparison.Ordinal)}.png"), sheet);
        }
        Console.WriteLine($"preview frames written to {folder}");
        return 0;
    }

    private static string? Option(string[] args, string name) =>
        args.Where(a => a.StartsWith(name + "=", StringComparison.Ordinal)).Select(a => a[(name.Length + 1)..]).LastOrDefault();
}
