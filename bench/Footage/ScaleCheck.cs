using System.Diagnostics;
using Platform.Graphics;
using Platform.Media.Tracking;
using Platform.Tracking;

namespace FootageBench;

/// <summary>
/// The tracker with many targets loaded: the demo cards topped up with sample cards to <c>count</c>. Prints how long
/// loading takes (from handing over the targets to the first finished frame), detection time on the overview shot
/// with nothing tracked yet (detection on every frame), and false finds on distractor footage.
/// </summary>
internal static class ScaleCheck
{
    public static void Run(CameraIntrinsics camera, int count, int seed, int distractorFrames)
    {
        var clock = Stopwatch.StartNew();
        using var stock = CardStock.Create();
        var targets = CardStock.ManyTargets(stock, count);
        Console.WriteLine($"[{count} targets: prepared in {clock.Elapsed.TotalSeconds:F0} s (pack time, not counted below)]");
        using var renderer = new FootageRenderer(stock, camera);

        using (var tracker = new ImageTracker(TrackerMode.Worker))
        {
            using var pause = new ManualResetEventSlim(false);
            var blank = new Texture(camera.Width, camera.Height);
            clock.Restart();
            tracker.SetTargets(targets);
            tracker.Submit(blank, camera, 0, 0);
            while (tracker.Latest.FrameNumber < 0)
                pause.Wait(1);
            Scorer.Line("loading the targets", $"{clock.Elapsed.TotalMilliseconds:F0} ms   (goal <= 1 s for 1,000)");
        }

        var overview = ShotLibrary.Build(seed, stock)[0];
        var random = new Random(seed);
        var frames = Enumerable.Range(0, 30).Select(f => renderer.Render(overview, f * 4, random).Picture).ToList();
        using (var tracker = new ImageTracker(TrackerMode.Inline))
        {
            tracker.SetTargets(targets);
            var detection = new List<double>();
            for (var f = 0; f < frames.Count; f++)
            {
                // Reset first: nothing is tracked, so the whole frame goes through detection.
                tracker.Reset();
                tracker.Submit(frames[f], camera, f, f / Shot.FrameRate);
                detection.Add(tracker.LastTimings.Detection);
            }
            Scorer.Line("detection, whole frame, nothing tracked", $"median {Scorer.Percentile(detection, 0.5):F1} ms, 95th pct {Scorer.Percentile(detection, 0.95):F1} ms   (goal <= 12 ms with 50, <= 20 with 1,000, <= 40 with 10,000)");
        }

        if (distractorFrames > 0)
        {
            var shots = Enumerable.Range(0, (distractorFrames + ShotLibrary.FramesPerShot - 1) / ShotLibrary.FramesPerShot)
                .Select(i => ShotLibrary.Distractors(seed, i, stock)).ToList();
            var scorer = new FootageRun(stock, renderer, targets: targets).Run(shots, TrackerMode.Inline);
            Scorer.Line("false finds on distractors", $"{scorer.FalseFinds + scorer.WrongIdentities} in {scorer.Frames} frames");
        }
    }
}
