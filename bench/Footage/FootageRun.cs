using System.Diagnostics;
using Platform.Graphics;
using Platform.Media.Tracking;
using Platform.Tracking;

namespace FootageBench;

/// <summary>
/// Runs the tracker over rendered shots. Worker mode is fed at 30 frames a second of real time, as the app feeds
/// it; the result a user sees with frame N is the newest one ready when frame N leaves the screen, so that is what
/// is scored against frame N's truth. Inline mode processes each frame to the end before the next.
/// </summary>
internal sealed class FootageRun(CardStock stock, FootageRenderer renderer, string? trace = null, IReadOnlyList<TargetData>? targets = null)
{
    /// <summary>
    /// Threads the worker mode's cost is split by: the tracker's two, and the runtime's compiler, which re-compiles hot
    /// code during the first shots of a process (a cost paid once, not per frame).
    /// </summary>
    private static readonly string[] SplitThreads = ["tracker", "tracker detection", ".NET Tiered Compilation Worker"];

    /// <summary>Frames of each rehearsal: enough calls for the runtime to re-compile what every frame runs.</summary>
    private const int RehearsalFrames = 60;

    private readonly List<double> _wholeFrame = [];
    private readonly List<double> _wholeFrameFourCards = [];
    private readonly List<double> _detection = [];
    private readonly List<double> _trackingFourCards = [];
    private static bool _rehearsed;
    private TimeSpan _workerCpu;
    private TimeSpan _workerCpuFourCards;
    private readonly TimeSpan[] _threadCpu = new TimeSpan[SplitThreads.Length];
    private readonly TimeSpan[] _threadCpuFourCards = new TimeSpan[SplitThreads.Length];
    private long _shotStart = 1;
    private int _workerFrames;
    private int _workerFramesFourCards;

    /// <summary>
    /// One tracker for all shots, as in the app: targets are loaded (and the code warmed up) before the first shot,
    /// and the tracker is reset between shots, the way switching the AR view off and on resets it.
    /// </summary>
    public Scorer Run(IReadOnlyList<Shot> shots, TrackerMode mode)
    {
        var scorer = new Scorer(renderer.Camera.Width) { Trace = trace };
        using var tracker = new ImageTracker(mode);
        tracker.SetTargets(targets ?? stock.Targets);
        WarmUp(tracker);
        foreach (var shot in shots)
        {
            var frames = Render(shot);
            tracker.Reset();
            scorer.NewShot();
            if (mode == TrackerMode.Worker)
                RunWorker(shot, frames, tracker, scorer);
            else
                RunInline(shot, frames, tracker, scorer);
            _shotStart += shot.Frames + 30;
        }
        return scorer;
    }

    public void PrintCost()
    {
        Scorer.Line("whole frame, inline (all shots)", $"median {Scorer.Percentile(_wholeFrame, 0.5):F2} ms, 95th pct {Scorer.Percentile(_wholeFrame, 0.95):F2} ms");
        Scorer.Line("whole frame, inline (4 cards, 50 targets)", $"median {Scorer.Percentile(_wholeFrameFourCards, 0.5):F2} ms, 95th pct {Scorer.Percentile(_wholeFrameFourCards, 0.95):F2} ms   (goal <= 5 ms median)");
        Scorer.Line("  of which tracking (4 cards)", $"median {Scorer.Percentile(_trackingFourCards, 0.5):F2} ms, 95th pct {Scorer.Percentile(_trackingFourCards, 0.95):F2} ms");
        Scorer.Line("  of which detection", $"median {Scorer.Percentile(_detection, 0.5):F2} ms, 95th pct {Scorer.Percentile(_detection, 0.95):F2} ms over {_detection.Count} frames it ran   (goal <= 12 ms)");
    }

    public void PrintWorkerCost()
    {
        if (_workerFrames > 0)
            Scorer.Line("worker mode, CPU per frame (all threads)", $"{_workerCpu.TotalMilliseconds / _workerFrames:F2} ms{Split(_threadCpu, _workerFrames)}");
        if (_workerFramesFourCards > 0)
            Scorer.Line("  4 cards, 50 targets (the overview shot)",
                $"{_workerCpuFourCards.TotalMilliseconds / _workerFramesFourCards:F2} ms{Split(_threadCpuFourCards, _workerFramesFourCards)}   (goal <= 5 ms)");
    }

    /// <summary>What the tracking thread, the detection thread and the runtime's compiler each took of a frame, where the system tells.</summary>
    private static string Split(TimeSpan[] cpu, int frames) =>
        ThreadCpu.Available
            ? $" (tracking thread {cpu[0].TotalMilliseconds / frames:F2}, detection thread {cpu[1].TotalMilliseconds / frames:F2}, "
              + $"runtime compiler {cpu[2].TotalMilliseconds / frames:F2})"
            : "";

    private static TimeSpan[] ThreadTimes() => [.. SplitThreads.Select(ThreadCpu.Of)];

    /// <summary>Waits until the tracker has finished a first (empty) frame, so the targets are loaded.</summary>
    private void WarmUp(ImageTracker tracker)
    {
        if (!_rehearsed)
            Rehearse();
        using var pause = new ManualResetEventSlim(false);
        var blank = new Texture(renderer.Camera.Width, renderer.Camera.Height);
        tracker.Submit(blank, renderer.Camera, 0, 0);
        while (tracker.Latest.FrameNumber < 0)
            pause.Wait(5);
    }

    private List<(Texture Picture, List<CardTruth> Truth)> Render(Shot shot)
    {
        var random = new Random(shot.Seed * 7 + shot.Background);
        return [.. Enumerable.Range(0, shot.Frames).Select(f => renderer.Render(shot, f, random))];
    }

    private void RunInline(Shot shot, List<(Texture Picture, List<CardTruth> Truth)> frames, ImageTracker tracker, Scorer scorer)
    {
        var clock = new Stopwatch();
        for (var f = 0; f < frames.Count; f++)
        {
            clock.Restart();
            tracker.Submit(frames[f].Picture, renderer.Camera, _shotStart + f, (_shotStart + f) / Shot.FrameRate);
            var latest = tracker.Latest;
            var elapsed = clock.Elapsed.TotalMilliseconds;
            _wholeFrame.Add(elapsed);
            if (shot.Name == "overview")
            {
                _wholeFrameFourCards.Add(elapsed);
                _trackingFourCards.Add(tracker.LastTimings.Tracking);
            }
            if (tracker.LastTimings.Detection > 0)
                _detection.Add(tracker.LastTimings.Detection);
            scorer.Score(shot, f, frames[f].Truth, latest);
        }
    }

    private void RunWorker(Shot shot, List<(Texture Picture, List<CardTruth> Truth)> frames, ImageTracker tracker, Scorer scorer)
    {
        using var pause = new ManualResetEventSlim(false);
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var threads = ThreadTimes();
        var clock = Stopwatch.StartNew();
        for (var f = 0; f < frames.Count; f++)
        {
            WaitUntil(pause, clock, f / Shot.FrameRate);
            tracker.Submit(frames[f].Picture, renderer.Camera, _shotStart + f, (_shotStart + f) / Shot.FrameRate);
            WaitUntil(pause, clock, (f + 1) / Shot.FrameRate - 0.001);
            scorer.Score(shot, f, frames[f].Truth, tracker.Latest);
        }
        var spent = Process.GetCurrentProcess().TotalProcessorTime - cpu;
        var threadsSpent = ThreadTimes().Zip(threads, (after, before) => after - before).ToArray();
        _workerCpu += spent;
        _workerFrames += frames.Count;
        for (var i = 0; i < threadsSpent.Length; i++)
            _threadCpu[i] += threadsSpent[i];
        if (shot.Name == "overview")
        {
            _workerCpuFourCards += spent;
            _workerFramesFourCards += frames.Count;
            for (var i = 0; i < threadsSpent.Length; i++)
                _threadCpuFourCards[i] += threadsSpent[i];
        }
    }

    /// <summary>
    /// Once a process, trackers of their own follow a card for a moment in both modes, so finding and tracking run
    /// compiled code from the first shot on (the first finds of a run had cost a frame or two more than any later ones),
    /// and the runtime has re-compiled the code each frame runs before anything is measured (it does so for a method
    /// called 30 times, in the background: in the first shot that had added 2–5 ms of CPU a frame). Their targets are
    /// their own, so nothing they built for a card serves a measured tracker.
    /// </summary>
    private void Rehearse()
    {
        var shot = ShotLibrary.Single(0, 0, 0.3);
        var random = new Random(0);
        var frames = Enumerable.Range(0, RehearsalFrames).Select(f => renderer.Render(shot, f, random).Picture).ToList();
        using var pause = new ManualResetEventSlim(false);
        foreach (var mode in new[] { TrackerMode.Inline, TrackerMode.Worker })
        {
            using var rehearsal = new ImageTracker(mode);
            rehearsal.SetTargets(stock.Targets);
            var clock = Stopwatch.StartNew();
            for (var f = 0; f < frames.Count; f++)
            {
                if (mode == TrackerMode.Worker)
                    WaitUntil(pause, clock, f / Shot.FrameRate);
                rehearsal.Submit(frames[f], renderer.Camera, f, f / Shot.FrameRate);
            }
        }
        // The re-compiling runs on a thread of its own, a moment after the calls that ask for it.
        pause.Wait(TimeSpan.FromSeconds(1));
        _rehearsed = true;
    }

    /// <summary>Blocks (without spinning, so the tracker's threads keep the core) until <paramref name="seconds"/> into the run.</summary>
    private static void WaitUntil(ManualResetEventSlim pause, Stopwatch clock, double seconds)
    {
        var left = seconds - clock.Elapsed.TotalSeconds;
        if (left > 0)
            pause.Wait(TimeSpan.FromSeconds(left));
    }
}
