using Platform.Graphics;
using Platform.Media.Tracking;
using Platform.Tracking;

namespace FootageBench;

/// <summary>
/// A round of detection with nothing tracked yet, the dearest kind: the whole frame is searched, and every card found
/// calls for a search beside it. Inline mode on every fourth frame of each seed's overview shot (four cards), the tracker
/// reset before each frame, so each frame's detection time is one such round and its find (the adoption of what it found)
/// included; the frames are played once untimed first, so the code is compiled. Prints the time and how many of the
/// cards in view each round shows at once (a card not sure enough is shown only on the next frame, which never comes).
/// </summary>
internal static class UntrackedRounds
{
    private const int Frames = 30;

    public static void Run(CardStock stock, FootageRenderer renderer, IReadOnlyList<int> seeds)
    {
        var frames = new List<(Texture Picture, List<CardTruth> Truth)>();
        foreach (var seed in seeds)
        {
            var overview = ShotLibrary.Build(seed, stock).First(s => s.Name == "overview");
            var random = new Random(seed);
            frames.AddRange(Enumerable.Range(0, Frames).Select(f => renderer.Render(overview, f * 4, random)));
        }
        using var tracker = new ImageTracker(TrackerMode.Inline);
        tracker.SetTargets(stock.Targets);
        Play(tracker, frames, renderer.Camera);
        // The load's work in idle time (preparing the targets), and the runtime re-compiling the code those rounds ran,
        // both on threads of their own: on one core they would otherwise run during the measured rounds.
        Idle.Wait();
        var (times, shown, inView, wrong) = Play(tracker, frames, renderer.Camera);
        Scorer.Line("detection, nothing tracked (overview)", $"median {Scorer.Percentile(times, 0.5):F1} ms, 95th pct {Scorer.Percentile(times, 0.95):F1} ms over {times.Count} "
            + $"rounds, shown at once {shown} of {inView} cards in view, wrong {wrong}   (goal <= 12 ms)");
    }

    private static (List<double> Times, int Shown, int InView, int Wrong) Play(ImageTracker tracker, List<(Texture Picture, List<CardTruth> Truth)> frames,
        CameraIntrinsics camera)
    {
        var times = new List<double>();
        int shown = 0, inView = 0, wrong = 0;
        for (var f = 0; f < frames.Count; f++)
        {
            tracker.Reset();
            tracker.Submit(frames[f].Picture, camera, f, f / Shot.FrameRate);
            times.Add(tracker.LastTimings.Detection);
            var names = frames[f].Truth.Where(t => t.FullyInView && t.Name is not null).Select(t => t.Name).ToHashSet();
            inView += names.Count;
            foreach (var observation in tracker.Latest.Targets)
            {
                if (names.Contains(observation.Target.Name))
                    shown++;
                else if (!frames[f].Truth.Any(t => t.Name == observation.Target.Name))
                    wrong++;
            }
        }
        return (times, shown, inView, wrong);
    }
}
