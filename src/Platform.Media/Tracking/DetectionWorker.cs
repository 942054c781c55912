using OpenCvSharp;
using Platform.Logging;

namespace Platform.Media.Tracking;

/// <summary>
/// Runs detection on a thread of its own, one frame at a time: the tracking thread offers a frame whenever the
/// worker is idle and collects the result once it is told it is ready. Results carry the frame they were found on.
/// </summary>
internal sealed class DetectionWorker : IDisposable
{
    private readonly object _gate = new();
    private readonly Action? _finished;
    private readonly Thread _thread;
    private readonly TargetDetector _detector = new();
    private Job? _job;
    private Result? _result;
    private bool _busy;
    private bool _stopping;
    private int _generation;

    /// <summary>
    /// What detection found on frame <see cref="FrameNumber"/>, looking through <see cref="Set"/>; <see cref="NearMiss"/>
    /// when a target almost confirmed.
    /// </summary>
    public sealed record Result(long FrameNumber, int Generation, TargetSet Set, List<TargetDetector.Detection> Detections, bool NearMiss);

    private sealed record Job(Mat Gray, Mat Mask, TargetSet Set, long FrameNumber, int Generation, Rect? Steep);

    /// <param name="finished">Called on the worker's thread after each result is ready to take.</param>
    public DetectionWorker(Action? finished = null)
    {
        _finished = finished;
        _thread = new Thread(Loop) { IsBackground = true, Name = "tracker detection" };
        _thread.Start();
    }

    /// <summary>
    /// Starts detection on a copy of <paramref name="gray"/> unless the worker is still busy; takes ownership of
    /// <paramref name="mask"/>. <paramref name="steep"/> is where slanted rounds look (see <see cref="TargetDetector.Detect"/>).
    /// </summary>
    public bool TryStart(Mat gray, Mat mask, TargetSet set, long frameNumber, int generation, Rect? steep = null)
    {
        lock (_gate)
        {
            if (_busy || _stopping)
            {
                mask.Dispose();
                return false;
            }
            _busy = true;
            _job = new Job(gray.Clone(), mask, set, frameNumber, generation, steep);
            Monitor.PulseAll(_gate);
            return true;
        }
    }

    /// <summary>The finished result, once; null while detection is running or idle.</summary>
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
            var detections = new List<TargetDetector.Detection>();
            var nearMiss = false;
            try
            {
                // Targets changed or the tracker was reset: what the last rounds looked for no longer applies.
                if (job.Generation != _generation)
                {
                    _detector.StartOver();
                    _generation = job.Generation;
                }
                detections = _detector.Detect(job.Gray, job.Mask, job.Set, job.Steep);
                nearMiss = _detector.LastHadNearMiss;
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
                job.Mask.Dispose();
            }
            lock (_gate)
            {
                _result = new Result(job.FrameNumber, job.Generation, job.Set, detections, nearMiss);
                _busy = false;
            }
            _finished?.Invoke();
        }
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
        _job?.Mask.Dispose();
        _detector.Dispose();
    }
}
