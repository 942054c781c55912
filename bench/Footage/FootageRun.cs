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
    /// <summary>Frames between updates of the split of CPU by thread (a thread that ends is counted up to the last one).</summary>
    private const int LedgerFrames = 30;

    /// <summary>The footage seed the rehearsal is drawn from; measured runs take theirs from 1 on.</summary>
    private const int RehearsalSeed = 0;

    private readonly List<double> _wholeFrame = [];
    private readonly List<double> _wholeFrameFourCards = [];
    private readonly List<double> _detection = [];
    private readonly List<double> _trackingFourCards = [];
    private static bool _rehearsed;

    /// <summary>CPU the runtime's compiler took during the rehearsal: once a process, not a frame.</summary>
    private static TimeSpan _compiledOnce;

    /// <summary>CPU the targets' preparation for sweeps took after loading, in idle time: once a load, not a frame.</summary>
    private TimeSpan _preparedOnce;

    /// <summary>CPU the first frame took after each load (the targets are set up there).</summary>
    private TimeSpan _loaded;
    private int _loads;

    /// <summary>Prints the worker mode's cost after every shot, not only in sum.</summary>
    public bool CostByShot { get; init; }

    private readonly WorkerCost _workerCost = new();
    private readonly WorkerCost _workerCostFourCards = new();
    private long _shotStart = 1;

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
        _workerCost.Print("worker mode, CPU per frame (all threads)", "");
        _workerCostFourCards.Print("4 cards, 50 targets (the overview shot)", "   (goal <= 5 ms)");
    }

    /// <summary>What the frames' figures leave out: costs paid once a process or once a load of the targets.</summary>
    public void PrintOnce()
    {
        Scorer.Line("left out of the frames: once a process", $"runtime compiler {_compiledOnce.TotalMilliseconds:F0} ms of CPU in the rehearsal");
        if (_loads > 0)
            Scorer.Line("  once a load of the targets", $"first frame {_loaded.TotalMilliseconds / _loads:F0} ms, then in idle time (sweep preparation) {_preparedOnce.TotalMilliseconds / _loads:F0} ms of CPU");
    }

    /// <summary>
    /// Waits until the tracker has finished a first (empty) frame, so the targets are loaded, and then until the work a
    /// load starts in idle time (preparing the targets for sweeps) is done: a cost paid once a load, printed on its own.
    /// </summary>
    private void WarmUp(ImageTracker tracker)
    {
        if (!_rehearsed)
            Rehearse();
        using var pause = new ManualResetEventSlim(false);
        var blank = new Texture(renderer.Camera.Width, renderer.Camera.Height);
        var before = Process.GetCurrentProcess().TotalProcessorTime;
        tracker.Submit(blank, renderer.Camera, 0, 0);
        while (tracker.Latest.FrameNumber < 0)
            pause.Wait(5);
        var loaded = Process.GetCurrentProcess().TotalProcessorTime;
        _preparedOnce += Idle.Wait();
        _loaded += loaded - before;
        _loads++;
    }

    private List<(Texture Picture, List<CardTruth> Truth)> Render(Shot shot)
    {
        var random = new Random(shot.Seed * 7 + shot.Background);
        return [.. Enumerable.Range(0, shot.Frames).Select(f => renderer.Render(shot, f, random))];
    }

    /// <summary>Plays a shot inline; its timings are kept unless it is part of the <paramref name="rehearsal"/>.</summary>
    private void RunInline(Shot shot, List<(Texture Picture, List<CardTruth> Truth)> frames, ImageTracker tracker, Scorer scorer, ThreadLedger? rehearsal = null)
    {
        var clock = new Stopwatch();
        for (var f = 0; f < frames.Count; f++)
        {
            clock.Restart();
            tracker.Submit(frames[f].Picture, renderer.Camera, _shotStart + f, (_shotStart + f) / Shot.FrameRate);
            var latest = tracker.Latest;
            var elapsed = clock.Elapsed.TotalMilliseconds;
            scorer.Score(shot, f, frames[f].Truth, latest);
            if (rehearsal is not null)
            {
                if (f % LedgerFrames == LedgerFrames - 1)
                    rehearsal.Update();
                continue;
            }
            _wholeFrame.Add(elapsed);
            if (shot.Name == "overview")
            {
                _wholeFrameFourCards.Add(elapsed);
                _trackingFourCards.Add(tracker.LastTimings.Tracking);
            }
            if (tracker.LastTimings.Detection > 0)
                _detection.Add(tracker.LastTimings.Detection);
        }
    }

    /// <summary>Plays a shot at 30 frames a second of real time; its cost is kept unless it is part of the <paramref name="rehearsal"/>.</summary>
    private void RunWorker(Shot shot, List<(Texture Picture, List<CardTruth> Truth)> frames, ImageTracker tracker, Scorer scorer, ThreadLedger? rehearsal = null)
    {
        using var pause = new ManualResetEventSlim(false);
        var cost = WorkerCost.Start();
        var clock = Stopwatch.StartNew();
        for (var f = 0; f < frames.Count; f++)
        {
            WaitUntil(pause, clock, f / Shot.FrameRate);
            var submitting = ThreadCpu.OfCallingThread();
            tracker.Submit(frames[f].Picture, renderer.Camera, _shotStart + f, (_shotStart + f) / Shot.FrameRate);
            cost.Submit += ThreadCpu.OfCallingThread() - submitting;
            WaitUntil(pause, clock, (f + 1) / Shot.FrameRate - 0.001);
            scorer.Score(shot, f, frames[f].Truth, tracker.Latest);
            if (f % LedgerFrames == LedgerFrames - 1)
            {
                cost.Update();
                rehearsal?.Update();
            }
        }
        if (rehearsal is not null)
            return;
        var spent = cost.Finish(frames.Count);
        _workerCost.Add(spent);
        if (shot.Name == "overview")
            _workerCostFourCards.Add(spent);
        if (CostByShot)
        {
            var one = new WorkerCost();
            one.Add(spent);
            one.Print($"{shot.Name} (footage {shot.Seed})", "");
        }
    }

    /// <summary>
    /// Once a process, trackers of their own play shots of several cards and a camera sweep in both modes, so finding and
    /// tracking run compiled code from the first measured shot on, and the runtime has re-compiled the code each frame
    /// runs before anything is measured (it does so for a method called 30 times, in the background; code first run with
    /// four cards or in a sweep had charged the first such shot 1–2 ms of CPU a frame). That once-a-process cost is
    /// printed on its own. The shots are drawn from a seed the benchmark never measures, and the trackers' targets are
    /// their own, so nothing they built for a card serves a measured tracker.
    /// </summary>
    private void Rehearse()
    {
        var compiler = new ThreadLedger();
        var rehearsal = ShotLibrary.Build(RehearsalSeed, stock).Where(s => s.Name is "overview" or "fast pans").ToList();
        var measuredStart = _shotStart;
        foreach (var mode in new[] { TrackerMode.Inline, TrackerMode.Worker })
        {
            using var tracker = new ImageTracker(mode);
            tracker.SetTargets(stock.Targets);
            var scorer = new Scorer(renderer.Camera.Width);
            foreach (var shot in rehearsal)
            {
                var frames = Render(shot);
                tracker.Reset();
                if (mode == TrackerMode.Worker)
                    RunWorker(shot, frames, tracker, scorer, compiler);
                else
                    RunInline(shot, frames, tracker, scorer, compiler);
                _shotStart += shot.Frames + 30;
                compiler.Update();
            }
        }
        _shotStart = measuredStart;
        // The re-compiling runs on a thread of its own, a moment after the calls that ask for it.
        using var pause = new ManualResetEventSlim(false);
        pause.Wait(TimeSpan.FromSeconds(1));
        compiler.Update();
        _compiledOnce = compiler.ByName().GetValueOrDefault(WorkerCost.Compiler);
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
