using System.Diagnostics;
using OpenCvSharp;
using Platform.Graphics;
using Platform.Logging;
using Platform.Tracking;

namespace Platform.Media.Tracking;

/// <summary>
/// The image-target tracker. Each submitted frame goes through: tracking of found targets against their
/// references, then detection of the others in what is left of the frame (tracked regions are masked out).
/// In <see cref="TrackerMode.Worker"/> mode tracking runs on a thread of its own and detection beside it on
/// another, so a slow detection never holds up tracking and the main thread only picks up the newest result. A
/// detection that finishes between frames is taken up at once on the newest frame, whose result is then given again.
/// </summary>
public sealed class ImageTracker : ITargetTracker
{
    private readonly TrackerMode _mode;
    private readonly object _gate = new();
    private readonly TrackerCore _core = new();
    private readonly TargetLoader _loader = new();
    private readonly CameraMotion _motion = new();
    private readonly RecentMotion _recent = new();
    private readonly TargetDetector? _inlineDetector;
    private readonly DetectionWorker? _worker;
    private readonly Thread? _thread;
    private IReadOnlyList<TargetData>? _pendingTargets;
    private Frame? _pendingFrame;
    private bool _detectionDone;

    /// <summary>The newest frame tracked (worker mode): a detection that finishes after it is adopted there.</summary>
    private Frame? _current;
    private bool _pendingReset;
    private bool _stopping;
    private int _generation;

    private readonly DetectionCadence _cadence = new();

    /// <summary>
    /// The newest frame whose camera motion could not be told (the first after a reset), until a detection round on a
    /// later frame has taken it along (see <see cref="TargetDetector.Detect"/>).
    /// </summary>
    private (Mat Gray, long Frame)? _unknownMotion;
    private volatile TrackerSnapshot _latest = TrackerSnapshot.Empty;

    private sealed record Frame(Mat Gray, CameraIntrinsics Camera, long Number, double Time);

    public ImageTracker(TrackerMode mode = TrackerMode.Worker)
        : this(mode, null)
    {
    }

    /// <param name="mode">Where detection runs.</param>
    /// <param name="beforeRound">Worker: called on the detection thread with the frame each round is about to search (see <see cref="DetectionWorker"/>).</param>
    internal ImageTracker(TrackerMode mode, Action<long>? beforeRound)
    {
        VisionRuntime.Configure();
        _mode = mode;
        if (mode == TrackerMode.Inline)
            _inlineDetector = new TargetDetector();
        else
        {
            _worker = new DetectionWorker(DetectionDone, beforeRound);
            _thread = new Thread(Loop) { IsBackground = true, Name = "tracker" };
            _thread.Start();
        }
    }

    public TrackerSnapshot Latest => _latest;

    /// <summary>Milliseconds the last tracking pass and the last detection took (for measurements).</summary>
    public (double Tracking, double Detection) LastTimings { get; private set; }

    public void SetTargets(IReadOnlyCollection<TargetData> targets)
    {
        lock (_gate)
            _pendingTargets = [.. targets];
        if (_mode == TrackerMode.Inline)
            ApplyPending();
    }

    public void Submit(Texture picture, CameraIntrinsics camera, long frameNumber, double time)
    {
        var gray = new Mat();
        using (var rgba = Mat.FromPixelData(picture.Height, picture.Width, MatType.CV_8UC4, picture.Pixels))
            Cv2.CvtColor(rgba, gray, ColorConversionCodes.RGBA2GRAY);
        SubmitGray(gray, camera.Width == picture.Width ? camera : camera.Scaled(picture.Width, picture.Height), frameNumber, time);
    }

    /// <summary>Hands over a grey frame; the tracker owns <paramref name="gray"/> from here on.</summary>
    internal void SubmitGray(Mat gray, CameraIntrinsics camera, long frameNumber, double time)
    {
        var frame = new Frame(gray, camera, frameNumber, time);
        if (_mode == TrackerMode.Inline)
        {
            using (gray)
                Process(frame);
            return;
        }
        lock (_gate)
        {
            _pendingFrame?.Gray.Dispose();
            _pendingFrame = frame;
            Monitor.PulseAll(_gate);
        }
    }

    public void Reset()
    {
        lock (_gate)
        {
            _pendingReset = true;
            _latest = TrackerSnapshot.Empty;
        }
        if (_mode == TrackerMode.Inline)
            ApplyPending();
    }

    private void DetectionDone()
    {
        lock (_gate)
        {
            _detectionDone = true;
            Monitor.PulseAll(_gate);
        }
    }

    private void Loop()
    {
        while (true)
        {
            Frame? frame;
            lock (_gate)
            {
                while (_pendingFrame is null && !_detectionDone && !_stopping)
                    Monitor.Wait(_gate);
                if (_stopping)
                    return;
                frame = _pendingFrame;
                _pendingFrame = null;
                _detectionDone = false;
            }
            if (frame is null)
            {
                AdoptFinished();
                continue;
            }
            _current?.Gray.Dispose();
            _current = frame;
            try
            {
                Process(frame);
            }
            catch (Exception ex) when (ex is OpenCVException or InvalidOperationException or ArgumentException)
            {
                // A frame the tracker cannot read (a camera sending a format it does not expect) must not leave the
                // last result standing, as if the targets still lay where they were: they are lost until found again.
                Log.Exception(ex, "Tracker");
                StartOver(frame);
            }
            catch (Exception ex)
            {
                // Anything else must not end the process: report every target lost and start over.
                Log.Exception(ex, "Tracker thread: unexpected error, its targets are reported lost and it starts over");
                StartOver(frame);
            }
        }
    }

    /// <summary>After a frame failed on the worker: nothing is found any more, and detection begins afresh.</summary>
    private void StartOver(Frame frame)
    {
        try
        {
            _core.Forget();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Tracker thread: could not clear its targets");
        }
        lock (_gate)
        {
            _generation++;
            _latest = new TrackerSnapshot(frame.Number, frame.Time, []);
        }
    }

    private void Process(Frame frame)
    {
        ApplyPending();
        var clock = Stopwatch.StartNew();
        _motion.Add(frame.Gray);
        KeepUnknownMotion(frame);
        var step = _motion.Step();
        _recent.Add(frame.Number, frame.Time, _motion.MeasuredStep());
        _cadence.Moved(step);
        _core.Track(frame.Gray, frame.Time, frame.Camera, step);
        var tracking = clock.Elapsed.TotalMilliseconds;
        var detection = Detect(frame);
        LastTimings = (tracking, detection);
        Publish(frame);
    }

    /// <summary>
    /// Makes the frame's result the newest. When a newer camera frame already waits, the result is shown with that
    /// frame or a later one, and a card moving fast is no longer where it was: it is left out rather than drawn behind.
    /// </summary>
    private void Publish(Frame frame)
    {
        bool late;
        lock (_gate)
            late = _pendingFrame is not null;
        var snapshot = new TrackerSnapshot(frame.Number, frame.Time, _core.Observations(frame.Camera, late));
        lock (_gate)
        {
            if (!_pendingReset)
                _latest = snapshot;
        }
    }

    /// <summary>
    /// Worker: a detection finished between frames. What it found is aligned on the newest frame and shown at once,
    /// not a frame later; a look again it calls for starts there, unless that is the frame it just searched.
    /// </summary>
    private void AdoptFinished()
    {
        if (_current is not { } frame)
            return;
        try
        {
            ApplyPending();
            var tracked = _core.Tracked.Count;
            if (!TakeDetection(frame, out var searched))
                return;
            if (searched != frame.Number)
                StartDetection(frame);
            if (_core.Tracked.Count > tracked)
                Publish(frame);
        }
        catch (Exception ex) when (ex is OpenCVException or InvalidOperationException or ArgumentException)
        {
            Log.Exception(ex, "Tracker");
            StartOver(frame);
        }
    }

    /// <summary>Inline: detects on this frame. Worker: adopts the last finished detection and starts the next.</summary>
    private double Detect(Frame frame)
    {
        if (_inlineDetector is not null)
        {
            if (EverythingTracked())
                return 0;
            var clock = Stopwatch.StartNew();
            var set = _core.Set;
            using var mask = _core.DetectionMask(frame.Gray.Size());
            var (steep, slant) = Steep(frame.Camera);
            var detections = _inlineDetector.Detect(frame.Gray, mask, set, steep, _motion.Step(), slant: slant, frame: frame.Number, tracked: TrackedSlots(),
                unknownMotion: UnknownMotionBefore(frame));
            _core.Adopt(detections, set, frame.Gray, frame.Time, frame.Camera, earlierFrame: false);
            if (UnknownMotionBefore(frame) is not null)
                DropUnknownMotion();
            return clock.Elapsed.TotalMilliseconds;
        }
        TakeDetection(frame, out _);
        StartDetection(frame);
        return double.NaN;
    }

    private int[] TrackedSlots() => [.. _core.Tracked.Select(t => t.Slot)];

    private bool EverythingTracked() => _core.Tracked.Count(t => t.Visible) >= _core.Set.Targets.Count;

    /// <summary>Adopts the finished detection, if any, on <paramref name="frame"/>; <paramref name="searched"/>: the frame it searched.</summary>
    private bool TakeDetection(Frame frame, out long searched)
    {
        searched = -1;
        if (_worker!.TakeResult() is not { } result || result.Generation != _generation)
            return false;
        searched = result.FrameNumber;
        // A result that waited while the picture moved on is carried along that motion; one the motion since cannot vouch
        // for would align its cards where they no longer are: it is left, and the look again below searches this frame.
        if (_recent.Carry(result.FrameNumber) is { } shift)
            _core.Adopt(result.Detections.Select(d => d.Carried(shift)), result.Set, frame.Gray, frame.Time, frame.Camera, result.FrameNumber != frame.Number);
        // A round may give its result in parts: any part that found something calls for a look again.
        if (result.LookAgain || result.Detections.Count > 0)
            _cadence.LookAgain();
        if (result.Done)
            _cadence.Finished(result.Glimpsed, result.Took);
        return true;
    }

    /// <summary>Starts the next detection round on <paramref name="frame"/> when one is due (see <see cref="DetectionCadence"/>).</summary>
    private void StartDetection(Frame frame)
    {
        if (EverythingTracked() || !_cadence.Due(frame.Number, _core.Tracked.Any(t => t.Visible), _core.Tracked.All(t => t.Visible)))
            return;
        var (steep, slant) = Steep(frame.Camera);
        var unknownMotion = UnknownMotionBefore(frame);
        if (_worker!.TryStart(frame.Gray, _core.DetectionMask(frame.Gray.Size()), _core.Set, frame.Number, _generation, steep, _motion.Step(), slant,
                TrackedSlots(), unknownMotion))
        {
            _cadence.Started(frame.Number);
            if (unknownMotion is not null)
                DropUnknownMotion();
        }
    }

    /// <summary>Keeps a copy of <paramref name="frame"/> while its motion is unknown; forgets one kept too long ago to pool with.</summary>
    private void KeepUnknownMotion(Frame frame)
    {
        if (!_motion.StepKnown)
        {
            DropUnknownMotion();
            _unknownMotion = (frame.Gray.Clone(), frame.Number);
        }
        else if (_unknownMotion is { } kept && frame.Number - kept.Frame > SweepVotes.MaxGap)
            DropUnknownMotion();
    }

    /// <summary>The frame kept while its motion was unknown, when it came before <paramref name="frame"/>.</summary>
    private (Mat Gray, long Frame)? UnknownMotionBefore(Frame frame) =>
        _unknownMotion is { } kept && kept.Frame < frame.Number ? kept : null;

    private void DropUnknownMotion()
    {
        _unknownMotion?.Gray.Dispose();
        _unknownMotion = null;
    }

    /// <summary>
    /// Where slanted rounds look: the steep part of the tracked cards' planes, or anywhere while none is tracked; and the
    /// direction the steepest of those planes is foreshortened along there.
    /// </summary>
    private (Rect? Region, double? Slant) Steep(CameraIntrinsics camera)
    {
        var seen = _core.Tracked.Where(t => t.Visible && t.Pose is not null).ToList();
        var region = SteepRegion.Of([.. seen.Select(t => t.Pose!.Value)], camera);
        return (region, region is { Width: > 0, Height: > 0 } part ? SteepRegion.Slant(seen.Select(t => (t.Homography, t.Target)), part) : null);
    }

    private void ApplyPending()
    {
        IReadOnlyList<TargetData>? targets;
        bool reset;
        lock (_gate)
        {
            targets = _pendingTargets;
            reset = _pendingReset;
            _pendingTargets = null;
            _pendingReset = false;
        }
        if (reset)
        {
            _core.Forget();
            _inlineDetector?.StartOver();
            _motion.Clear();
            _recent.Clear();
            _generation++;
        }
        if (targets is not null)
        {
            var replaced = _core.Set;
            var set = _loader.Build(targets);
            _core.UseTargets(set);
            replaced.Retire();
            set.PrepareSweepsWhenIdle();
            _generation++;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _thread?.Join();
        _worker?.Dispose();
        _inlineDetector?.Dispose();
        _core.Set.Retire();
        _core.Dispose();
        _motion.Dispose();
        _pendingFrame?.Gray.Dispose();
        _current?.Gray.Dispose();
        DropUnknownMotion();
        _loader.Dispose();
    }
}
