using System.Diagnostics;
using OpenCvSharp;
using Platform.Logging;

namespace Platform.Media.Tracking;

/// <summary>
/// Runs detection on a thread of its own, one frame at a time: the tracking thread offers a frame whenever the
/// worker is idle and collects the result once it is told it is ready. Results carry the frame they were found on.
/// What a round's searches find is given out at once, before the searches beside it: each takes as long again, and a
/// card waiting for them would be shown a frame or two later.
/// </summary>
internal sealed class DetectionWorker : IDisposable
{
    private readonly object _gate = new();
    private readonly Action? _finished;
    private readonly Action<long>? _beforeRound;
    private readonly Thread _thread;
    private readonly TargetDetector _detector = new();
    private Job? _job;
    private Result? _result;

    /// <summary>How many of the running round's finds went out already.</summary>
    private int _given;
    private bool _busy;
    private bool _stopping;
    private int _generation;

    /// <summary>
    /// What detection found on frame <see cref="FrameNumber"/>, looking through <see cref="Set"/>; <see cref="LookAgain"/>
    /// when the next round is worth running at once (a target almost confirmed, or a slanted round is due after a find). A round gives its finds in parts as its searches confirm them (a part not taken
    /// yet goes out with the next), each find once; <see cref="Done"/> on the last part, which tells whether the round
    /// <see cref="Glimpsed"/> a card it could not confirm yet and how long it <see cref="Took"/>.
    /// </summary>
    public sealed record Result(long FrameNumber, int Generation, TargetSet Set, List<TargetDetector.Detection> Detections, bool LookAgain, bool Done = true,
        bool Glimpsed = false, TimeSpan Took = default);

    private sealed record Job(Mat Gray, Mat? Mask, TargetSet Set, long FrameNumber, int Generation, Rect? Steep, Point2d CameraStep, double? Slant,
        IReadOnlyCollection<int> Tracked, (Mat Gray, long Frame)? UnknownMotion);

    /// <param name="finished">Called on the worker's thread after each result is ready to take.</param>
    /// <param name="beforeRound">Called on the worker's thread with the frame each round is about to search; a host that gives the
    /// worker no core for a while is one whose rounds are held there.</param>
    public DetectionWorker(Action? finished = null, Action<long>? beforeRound = null)
    {
        _finished = finished;
        _beforeRound = beforeRound;
        _thread = new Thread(Loop) { IsBackground = true, Name = "tracker detection" };
        _thread.Start();
    }

    /// <summary>
    /// Starts detection on a copy of <paramref name="gray"/> unless the worker is still busy; takes ownership of
    /// <paramref name="mask"/> (null: everywhere). <paramref name="steep"/> is where slanted rounds look and <paramref name="slant"/> along which
    /// direction (see <see cref="TargetDetector.Detect"/>); <paramref name="cameraStep"/>: how far the picture moved since the
    /// frame before; <paramref name="tracked"/>: the targets of <paramref name="set"/> being tracked; <paramref name="unknownMotion"/>: an
    /// earlier frame whose motion was not known yet, copied too.
    /// </summary>
    public bool TryStart(Mat gray, Mat? mask, TargetSet set, long frameNumber, int generation, Rect? steep = null, Point2d cameraStep = default,
        double? slant = null, IReadOnlyCollection<int>? tracked = null, (Mat Gray, long Frame)? unknownMotion = null)
    {
        lock (_gate)
        {
            // A result not taken yet would be overwritten by the next round's.
            if (_busy || _stopping || _result is not null)
            {
                mask?.Dispose();
                return false;
            }
            _busy = true;
            _job = new Job(gray.Clone(), mask, set, frameNumber, generation, steep, cameraStep, slant, tracked ?? [],
                unknownMotion is { } first ? (first.Gray.Clone(), first.Frame) : null);
            Monitor.PulseAll(_gate);
            return true;
        }
    }

    /// <summary>The result ready to take, once; null when there is none yet.</summary>
    public Result? TakeResult()
    {
        lock (_gate)
        {
            var result = _result;
            _result = null;
            return result;
        }
    }

    private void Loop()
    {
        // On one core a round of detection (several times a frame's tracking) would otherwise halve the tracking
        // thread's share while it runs, so the result of a frame came out a frame or two late.
        BackgroundPriority.Lower();
        while (true)
        {
            Job job;
            lock (_gate)
            {
                while (_job is null && !_stopping)
                    Monitor.Wait(_gate);
                if (_stopping)
                    return;
                job = _job!;
                _job = null;
            }
            _beforeRound?.Invoke(job.FrameNumber);
            var detections = new List<TargetDetector.Detection>();
            var lookAgain = false;
            var glimpsed = false;
            var clock = Stopwatch.StartNew();
            try
            {
                // Targets changed or the tracker was reset: what the last rounds looked for no longer applies.
                if (job.Generation != _generation)
                {
                    _detector.StartOver();
                    _generation = job.Generation;
                }
                detections = _detector.Detect(job.Gray, job.Mask, job.Set, job.Steep, job.CameraStep, soFar => Give(job, soFar, false, done: false), job.Slant,
                    job.FrameNumber, job.Tracked, job.UnknownMotion);
                lookAgain = _detector.LastHadNearMiss || _detector.SlantDue;
                glimpsed = _detector.Glimpsed;
            }
            catch (Exception ex) when (ex is OpenCVException or InvalidOperationException or ArgumentException)
            {
                Log.Exception(ex, "Tracker detection");
            }
            catch (Exception ex)
            {
                // The thread must outlive any one frame: this frame finds nothing, the next is tried.
                Log.Exception(ex, "Tracker detection thread: unexpected error");
            }
            finally
            {
                job.Gray.Dispose();
                job.Mask?.Dispose();
                job.UnknownMotion?.Gray.Dispose();
            }
            Give(job, detections, lookAgain, done: true, glimpsed, clock.Elapsed);
        }
    }

    /// <summary>Gives the finds of <paramref name="soFar"/> (the round's, in the order found) not given yet.</summary>
    private void Give(Job job, IReadOnlyList<TargetDetector.Detection> soFar, bool lookAgain, bool done, bool glimpsed = false, TimeSpan took = default)
    {
        lock (_gate)
        {
            List<TargetDetector.Detection> part = [.. _result?.Detections ?? [], .. soFar.Skip(_given)];
            _given = done ? 0 : soFar.Count;
            _result = new Result(job.FrameNumber, job.Generation, job.Set, part, lookAgain, done, glimpsed, took);
            if (done)
                _busy = false;
        }
        _finished?.Invoke();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _thread.Join();
        _job?.Gray.Dispose();
        _job?.Mask?.Dispose();
        _job?.UnknownMotion?.Gray.Dispose();
        _detector.Dispose();
    }
}
