using System.Diagnostics;

namespace FootageBench;

/// <summary>
/// What frames in worker mode cost the whole process: CPU time of all threads, split by thread, the garbage
/// collections and the bytes allocated (by the tracker and by the benchmark's own scoring, which allocates little).
/// </summary>
internal sealed class WorkerCost
{
    /// <summary>The runtime's compiler thread, as the system keeps its name.</summary>
    public const string Compiler = ".NET Tiered Com";

    /// <summary>The tracker's two threads and the runtime's compiler, which get a figure of their own; the others are listed as the rest.</summary>
    private static readonly string[] Named = ["tracker", "tracker detecti", Compiler];

    /// <summary>A thread of the rest is listed when it took at least this much of a frame.</summary>
    private const double ListedMilliseconds = 0.05;

    private readonly Dictionary<string, TimeSpan> _threads = [];
    private TimeSpan _process;
    private readonly int[] _collections = new int[3];
    private long _allocated;
    private TimeSpan _paused;
    private TimeSpan _submit;
    private int _frames;

    /// <summary>The counters over some frames, from <see cref="Start"/> to <see cref="Finish"/>.</summary>
    public sealed class Measurement
    {
        private readonly ThreadLedger _ledger = new();
        private readonly TimeSpan _process = Process.GetCurrentProcess().TotalProcessorTime;
        private readonly int[] _collections = Collections();
        private readonly long _allocated = GC.GetTotalAllocatedBytes();
        private readonly TimeSpan _paused = GC.GetTotalPauseDuration();

        /// <summary>The main thread's CPU in the tracker's Submit (the frame's colour conversion) so far.</summary>
        public TimeSpan Submit { get; set; }

        /// <summary>Brings the split by thread up to date (a thread that ends is counted up to here).</summary>
        public void Update() => _ledger.Update();

        public Spent Finish(int frames)
        {
            _ledger.Update();
            return new Spent(Process.GetCurrentProcess().TotalProcessorTime - _process, _ledger.ByName(),
                [.. Collections().Zip(_collections, (after, before) => after - before)], GC.GetTotalAllocatedBytes() - _allocated,
                GC.GetTotalPauseDuration() - _paused, Submit, frames);
        }

        private static int[] Collections() => [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
    }

    /// <summary>What some frames cost: the process's CPU, the split by thread name, collections by generation, bytes allocated, time paused for collections.</summary>
    public sealed record Spent(TimeSpan Process, Dictionary<string, TimeSpan> Threads, int[] Collections, long Allocated, TimeSpan Paused, TimeSpan Submit, int Frames);

    public static Measurement Start() => new();

    public void Add(Spent spent)
    {
        _process += spent.Process;
        foreach (var (name, time) in spent.Threads)
            _threads[name] = _threads.GetValueOrDefault(name) + time;
        for (var g = 0; g < _collections.Length; g++)
            _collections[g] += spent.Collections[g];
        _allocated += spent.Allocated;
        _paused += spent.Paused;
        _submit += spent.Submit;
        _frames += spent.Frames;
    }

    private TimeSpan Of(string name) => _threads.GetValueOrDefault(name);

    public void Print(string label, string goal)
    {
        if (_frames == 0)
            return;
        if (!ThreadCpu.Available)
            Scorer.Line(label, $"{PerFrame(_process):F2} ms{goal}");
        else
        {
            // The main thread's time outside Submit goes on the benchmark's pacing and scoring, which the app does not do.
            var benchmark = Of(ThreadCpu.MainThread) - _submit;
            Scorer.Line(label, $"{PerFrame(_process - benchmark):F2} ms (with the benchmark's own pacing and scoring {PerFrame(_process):F2}){goal}");
            Scorer.Line("  tracking thread / detection thread / compiler", string.Join(" / ", Named.Select(n => $"{PerFrame(Of(n)):F2}")) + " ms");
            var rest = _threads.Where(t => !Named.Contains(t.Key) && PerFrame(t.Value) >= ListedMilliseconds)
                .OrderByDescending(t => t.Value)
                .Select(t => t.Key == ThreadCpu.MainThread ? $"main thread {PerFrame(t.Value):F2}, of it in Submit {PerFrame(_submit):F2}" : $"{t.Key} {PerFrame(t.Value):F2}");
            // Threads that ended between two updates of the split are in the process's total only.
            var unseen = _process - _threads.Values.Aggregate(TimeSpan.Zero, (sum, t) => sum + t);
            Scorer.Line("  the rest", $"{PerFrame(_process - Named.Aggregate(TimeSpan.Zero, (sum, n) => sum + Of(n))):F2} ms "
                + $"({string.Join(", ", rest.Append($"threads gone unseen {PerFrame(unseen):F2}"))})");
        }
        Scorer.Line("  allocated, garbage collections", $"{_allocated / 1024.0 / _frames:F0} KB a frame; gen 0/1/2: {_collections[0]} / {_collections[1]} / {_collections[2]} in {_frames} frames, "
            + $"paused {PerFrame(_paused):F3} ms a frame");
    }

    private double PerFrame(TimeSpan time) => time.TotalMilliseconds / _frames;
}
