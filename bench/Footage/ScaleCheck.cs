using System.Diagnostics;
using Platform.Graphics;
using Platform.Media.Tracking;
using Platform.Tracking;

namespace FootageBench;

/// <summary>
/// The tracker with many targets loaded: the demo cards topped up with sample cards to <c>count</c>. Prints how long
/// loading takes (from handing over the targets to the first finished frame), detection time on the overview shot
/// with nothing tracked yet (detection on every frame) and how many of the cards in view one such round finds, the seed's
/// footage scored as in the main benchmark (finds in time, wrong identities) with these targets, with what its runs leave
/// out (paid once a process or a load: the targets' preparation for sweeps in idle time), and false finds on distractor footage.
/// </summary>
internal static class ScaleCheck
{
    public static void Run(CameraIntrinsics camera, int count, int seed, int distractorFrames, IReadOnlyList<TrackerMode> modes)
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

        var shots = ShotLibrary.Build(seed, stock);
        var overview = shots[0];
        var random = new Random(seed);
        var frames = Enumerable.Range(0, 30).Select(f => renderer.Render(overview, f * 4, random)).ToList();
        using (var tracker = new ImageTracker(TrackerMode.Inline))
        {
            tracker.SetTargets(targets);
            var detection = new List<double>();
            int inView = 0, found = 0, wrong = 0, none = 0;
            for (var f = 0; f < frames.Count; f++)
            {
                // Reset first: nothing is tracked, so the whole frame goes through detection.
                tracker.Reset();
                var (picture, truth) = frames[f];
                tracker.Submit(picture, camera, f, f / Shot.FrameRate);
                detection.Add(tracker.LastTimings.Detection);
                var cards = truth.Where(t => t.Name is not null && t.FullyInView).ToList();
                var right = tracker.Latest.Targets.Count(o => cards.Any(c => c.Name == o.Target.Name && Scorer.Inside(c.Corners!, Scorer.Centre(o.Corners), 1.25)));
                inView += cards.Count;
                found += right;
                wrong += tracker.Latest.Targets.Count - right;
                none += right == 0 ? 1 : 0;
            }
            Scorer.Line("detection, whole frame, nothing tracked", $"median {Scorer.Percentile(detection, 0.5):F1} ms, 95th pct {Scorer.Percentile(detection, 0.95):F1} ms   (goal <= 12 ms with 50, <= 20 with 1,000, <= 40 with 10,000)");
            Scorer.Line("  its finds (one round a frame, overview)", $"{found} of {inView} cards in view ({100.0 * found / Math.Max(1, inView):F0}%), none found on {none} of {frames.Count} frames, {wrong} wrong or off their card");
        }

        // The footage of the seed with these targets loaded: whether the cards are still found, and found in time.
        foreach (var mode in modes)
        {
            var run = new FootageRun(stock, renderer, targets: targets);
            run.Run(shots, mode).Print(mode == TrackerMode.Worker
                ? $"[{count} targets, footage {seed}, worker mode, 30 fps real time]" : $"[{count} targets, footage {seed}, inline mode]");
            run.PrintOnce();
        }

        if (distractorFrames > 0)
        {
            var distractors = Enumerable.Range(0, (distractorFrames + ShotLibrary.FramesPerShot - 1) / ShotLibrary.FramesPerShot)
                .Select(i => ShotLibrary.Distractors(seed, i, stock)).ToList();
            var scorer = new FootageRun(stock, renderer, targets: targets).Run(distractors, TrackerMode.Inline);
            Scorer.Line("false finds on distractors", $"{scorer.FalseFinds + scorer.WrongIdentities} in {scorer.Frames} frames");
        }
    }
}
