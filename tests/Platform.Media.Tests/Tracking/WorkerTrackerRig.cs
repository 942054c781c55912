using System.Diagnostics;
using Platform.Media.Camera;
using Platform.Media.Tracking;
using Platform.Tracking;

namespace Platform.Media.Tests.Tracking;

/// <summary>
/// The tracker as the app runs it (worker mode, real threads) looking at the virtual table. Frames are handed
/// over one at a time and each is waited for: the tests assert on what the tracker reports, never on how fast.
/// </summary>
internal sealed class WorkerTrackerRig : IDisposable
{
    /// <summary>How long one frame may take on a loaded machine before the test gives up.</summary>
    private static readonly TimeSpan _patience = TimeSpan.FromSeconds(20);

    private double _time;
    private long _frame = -1;

    /// <param name="targets">The targets (default: the sample targets).</param>
    /// <param name="holdRounds">Whether detection rounds wait for the test to let them go (see <see cref="Held"/>).</param>
    public WorkerTrackerRig(IReadOnlyCollection<TargetData>? targets = null, bool holdRounds = false)
    {
        Held = holdRounds ? new HeldRounds() : null;
        Tracker = new ImageTracker(TrackerMode.Worker, Held is { } held ? new Action<long>(held.BeforeRound) : null);
        Tracker.SetTargets(targets ?? SampleTargets.All);
    }

    /// <summary>The detection rounds held for the test; null unless asked for.</summary>
    public HeldRounds? Held { get; }

    public VirtualTableCamera Camera { get; } = SampleTargets.Camera();

    public ImageTracker Tracker { get; }

    /// <summary>Renders the table, submits the picture and waits until the tracker has finished that frame.</summary>
    public async Task<TrackerSnapshot> Next()
    {
        _time += 1 / 30.0;
        Camera.Update(_time);
        Tracker.Submit(Camera.Picture, Camera.Intrinsics, ++_frame, _time);
        return await Finished(_frame);
    }

    /// <summary>Hands the tracker a grey picture of the test's making as the next frame; returns its number.</summary>
    public long SubmitGray(OpenCvSharp.Mat gray)
    {
        _time += 1 / 30.0;
        Tracker.SubmitGray(gray, Camera.Intrinsics, ++_frame, _time);
        return _frame;
    }

    /// <summary>Frames until <paramref name="done"/> holds for a result, at most <paramref name="frames"/> of them.</summary>
    public async Task<TrackerSnapshot> NextUntil(Func<TrackerSnapshot, bool> done, int frames = 120)
    {
        for (var i = 0; i < frames; i++)
        {
            var snapshot = await Next();
            if (done(snapshot))
                return snapshot;
        }
        throw new Xunit.Sdk.XunitException($"not reached within {frames} frames; last result: {Describe(Tracker.Latest)}");
    }

    /// <summary>Waits until the tracker's newest result is of frame <paramref name="frame"/> or later.</summary>
    public async Task<TrackerSnapshot> Finished(long frame)
    {
        var clock = Stopwatch.StartNew();
        while (Tracker.Latest.FrameNumber < frame)
        {
            if (clock.Elapsed > _patience)
                throw new Xunit.Sdk.XunitException($"frame {frame} not finished within {_patience.TotalSeconds} s; last result: {Describe(Tracker.Latest)}");
            await Task.Delay(2);
        }
        return Tracker.Latest;
    }

    public static string[] Names(TrackerSnapshot snapshot) => [.. snapshot.Targets.Select(t => t.Target.Name).Order(StringComparer.Ordinal)];

    private static string Describe(TrackerSnapshot snapshot) => $"frame {snapshot.FrameNumber} [{string.Join(", ", Names(snapshot))}]";

    public void Dispose()
    {
        // A round held when the tracker stops would keep the detection thread from ever ending.
        Held?.LetAll();
        Tracker.Dispose();
        Held?.Dispose();
        Camera.Dispose();
    }
}
