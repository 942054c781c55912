using System.Numerics;
using OpenCvSharp;
using Platform.Tracking;

namespace Platform.Media.Tracking;

/// <summary>
/// The tracking half of the tracker: follows found targets from frame to frame, solves and smooths their poses,
/// decides found and lost, and adopts what detection reports. Runs on one thread (the tracking thread, or the
/// caller's in inline mode); detection only reads the <see cref="TargetSet"/> it was given.
/// </summary>
internal sealed class TrackerCore : IDisposable
{
    /// <summary>Frames a target must be aligned on before it counts as found.</summary>
    public const int ConfirmFrames = 2;

    /// <summary>How long a found target may go unseen before it is lost.</summary>
    public const double LostAfterSeconds = 0.2;

    private const double AdoptSimilarity = 0.55;
    private const double ScantSimilarity = 0.65;
    private const double TrackSimilarity = 0.35;
    private const double SureSimilarity = 0.75;
    private const int SureInliers = 30;
    private const int MaskMargin = 6;
    private const double FastStep = 6;
    private const double SweepStep = 16;

    /// <summary>A step between frames (pixels) a card shown a frame late would be drawn that far behind.</summary>
    private const double LateStep = 12;

    private readonly TemplateAligner _aligner = new();
    private readonly List<TrackedTarget> _tracked = [];
    private readonly TablePlacements _placements = new();

    public TargetSet Set { get; private set; } = TargetSet.Empty;

    public IReadOnlyList<TrackedTarget> Tracked => _tracked;

    /// <summary>Switches to a new set of targets; tracked targets that are still in it carry on.</summary>
    public void UseTargets(TargetSet set)
    {
        var slots = new Dictionary<object, int>();
        for (var i = 0; i < set.Keys.Count; i++)
            slots[set.Keys[i]] = i;
        foreach (var gone in _tracked.Where(t => !slots.ContainsKey(t.Key)))
            gone.Dispose();
        _tracked.RemoveAll(t => !slots.ContainsKey(t.Key));
        foreach (var tracked in _tracked)
            tracked.Slot = slots[tracked.Key];
        Set = set;
        _placements.Keep(set);
    }

    public void Forget()
    {
        foreach (var tracked in _tracked)
            tracked.Dispose();
        _tracked.Clear();
        _placements.Clear();
    }

    public void Dispose()
    {
        Forget();
        _aligner.Dispose();
    }

    /// <summary>
    /// Aligns every tracked target on <paramref name="gray"/>; drops those missing too long. <paramref name="cameraStep"/>:
    /// how far the whole picture moved since the frame before (pixels).
    /// </summary>
    public void Track(Mat gray, double time, CameraIntrinsics camera, Point2d cameraStep = default)
    {
        var sweep = Math.Sqrt(cameraStep.X * cameraStep.X + cameraStep.Y * cameraStep.Y) >= SweepStep;
        for (var i = _tracked.Count - 1; i >= 0; i--)
        {
            var tracked = _tracked[i];
            // Start where the card's last motion carries it, so a fast move stays within the optical flow's reach;
            // a fast card is first brought close on a coarse pass (the prediction is only as good as the last motion),
            // and so is a card just found, whose speed is not known yet: found in mid-move, it is already far from there.
            var predicted = tracked.Predict(time);
            var passes = tracked.Step >= FastStep || tracked.Sightings < 2 ? 2 : 1;
            // A still card the camera starts to sweep past moves with the whole picture, beyond the fine pass's reach.
            if (sweep && !tracked.Moving)
                (predicted, passes) = (Homography.Translation(cameraStep.X, cameraStep.Y).After(predicted), 2);
            // How much a fast card is smeared depends on the exposure, which the frames do not tell: only when the
            // sharp reference fails, or the card sweeps by so fast that the sharp one only roughly fits, is it tried
            // smeared along the card's motion. A card still sweeping by that last fitted smeared is tried smeared first.
            var sweeping = tracked.Step >= SweepStep && TemplateAligner.Smears(tracked.Smear());
            var smear = sweeping && tracked.FittedSmeared ? tracked.Smear() : default;
            var smearedFirst = TemplateAligner.Smears(smear);
            (var aligned, smear) = AlignSmearedFirst(tracked.Target, gray, predicted, passes, tracked.Falloff, smear, TrackSimilarity);
            if (!smearedFirst && (Weak(aligned) || sweeping) && TemplateAligner.Smears(tracked.Smear()))
            {
                var smeared = _aligner.Align(tracked.Target, gray, predicted, passes, tracked.Falloff, tracked.Smear());
                if (Better(smeared, aligned))
                    (aligned, smear) = (smeared, tracked.Smear());
            }
            // The card may have stopped short of where its motion pointed: try from where it was last seen.
            if (Weak(aligned) && tracked.Moving)
            {
                var still = _aligner.Align(tracked.Target, gray, tracked.Homography, 2, tracked.Falloff);
                if (Better(still, aligned))
                    (aligned, smear) = (still, default);
            }
            // Similarity is judged where the pass started; a fast card leaves last frame's position far behind,
            // so a fine-textured card looks unlike itself there. Judge it again from where the flow took it.
            if (aligned.Ok && aligned.Similarity < TrackSimilarity)
                aligned = _aligner.Align(tracked.Target, gray, aligned.Homography, 1, tracked.Falloff, smear);
            if (aligned.Ok && aligned.Similarity >= TrackSimilarity && TargetDetector.Plausible(aligned.Homography, tracked.Target)
                && Pose(tracked.Target, aligned, camera) is { } pose)
            {
                tracked.Seen(aligned.Homography, pose, time, ConfirmFrames, Inside(aligned.Homography, tracked.Target, camera));
                // A card whose own speed this sighting could not measure (the border cuts it, or it was missing the frame
                // before) moves with the picture: taken as still, it would be aligned sharp in a sweep and held where it was if missed.
                tracked.MovesWith(cameraStep);
                tracked.FittedSmeared = TemplateAligner.Smears(smear);
            }
            else
            {
                tracked.Falloff.Invalidate();
                if (!tracked.Missed(time, LostAfterSeconds))
                {
                    if (tracked.Moving)
                        tracked.Coast(time, camera);
                    continue;
                }
                tracked.Dispose();
                _tracked.RemoveAt(i);
            }
        }
        _placements.Record(_tracked, time, camera);
        Recall(gray, time, camera);
    }

    /// <summary>
    /// Aligns the cards that went out of view where the cards tracked now place them (see <see cref="TablePlacements"/>),
    /// smeared as the card placing them is while it sweeps.
    /// </summary>
    private void Recall(Mat gray, double time, CameraIntrinsics camera)
    {
        foreach (var (key, expected, by) in _placements.Expected(_tracked, Set, time, camera))
        {
            var slot = IndexOf(Set.Keys, key);
            var target = Set.Targets[slot];
            if (!target.Trackable)
                continue;
            var falloff = new FalloffMap();
            var smear = by.Step >= SweepStep ? by.Smear() : default;
            (var aligned, smear) = AlignSmearedFirst(target, gray, expected, 2, falloff, smear, TrackSimilarity);
            if (!aligned.Ok || aligned.Similarity < ScantSimilarity || !TargetDetector.Plausible(aligned.Homography, target)
                || Overlaps(aligned.Homography, target) || Pose(target, aligned, camera) is not { } pose)
            {
                falloff.Dispose();
                _placements.Missed(key);
                continue;
            }
            var tracked = new TrackedTarget(slot, key, target, aligned.Homography, 0, falloff);
            tracked.Seen(aligned.Homography, pose, time, ConfirmFrames);
            tracked.MovesWith(by.Smear() * (1 / TrackedTarget.ExposureShare));
            tracked.FittedSmeared = TemplateAligner.Smears(smear);
            _tracked.Add(tracked);
        }
    }

    internal static bool Inside(Homography homography, LoadedTarget target, CameraIntrinsics camera) =>
        homography.Corners(target.ReferenceWidth, target.ReferenceHeight).All(c => c.X >= 0 && c.Y >= 0 && c.X < camera.Width && c.Y < camera.Height);

    /// <summary>
    /// Aligns the card's picture smeared by <paramref name="smear"/> (if it smears at all), and sharp instead when that
    /// stays below <paramref name="enough"/> similarity and the sharp one does better; with the smear that was kept.
    /// </summary>
    private (TemplateAligner.Result Aligned, Point2d Smear) AlignSmearedFirst(LoadedTarget target, Mat gray, Homography start, int passes,
        FalloffMap falloff, Point2d smear, double enough)
    {
        if (!TemplateAligner.Smears(smear))
            return (_aligner.Align(target, gray, start, passes, falloff), default);
        var smeared = _aligner.Align(target, gray, start, passes, falloff, smear);
        if (smeared.Ok && smeared.Similarity >= enough)
            return (smeared, smear);
        var sharp = _aligner.Align(target, gray, start, passes, falloff);
        return Better(sharp, smeared) ? (sharp, default) : (smeared, smear);
    }

    private static bool Weak(TemplateAligner.Result aligned) => !aligned.Ok || aligned.Similarity < TrackSimilarity;

    private static bool Better(TemplateAligner.Result candidate, TemplateAligner.Result current) =>
        candidate.Ok && (!current.Ok || candidate.Similarity > current.Similarity);

    /// <summary>
    /// A mask for detection: everywhere except where a visible target already lies; null while none does, as the feature
    /// detector takes longer with a mask, even one that keeps everything.
    /// </summary>
    public Mat? DetectionMask(Size size)
    {
        if (!_tracked.Any(t => t.Visible))
            return null;
        var mask = new Mat(size, MatType.CV_8UC1, Scalar.All(255));
        foreach (var tracked in _tracked.Where(t => t.Visible))
        {
            var corners = Grown(tracked.Homography.Corners(tracked.Target.ReferenceWidth, tracked.Target.ReferenceHeight));
            Cv2.FillConvexPoly(mask, corners, Scalar.All(0));
        }
        return mask;
    }

    /// <summary>
    /// Starts tracking what detection found on an earlier (or this) frame, aligning it on <paramref name="gray"/>.
    /// A detection on an earlier frame already counts as one sighting, so it is found at once when it aligns here.
    /// </summary>
    public void Adopt(IEnumerable<TargetDetector.Detection> detections, TargetSet detectedWith, Mat gray, double time,
        CameraIntrinsics camera, bool earlierFrame)
    {
        foreach (var detection in detections)
        {
            var key = detectedWith.Keys[detection.Target];
            var slot = IndexOf(Set.Keys, key);
            // A card tracking missed on this frame is still held for a moment, along a motion that may have stopped or
            // turned: where detection sees it now is the fresher sighting.
            var missing = _tracked.FindIndex(t => ReferenceEquals(t.Key, key));
            if (slot < 0 || missing >= 0 && _tracked[missing].Visible)
                continue;
            var target = Set.Targets[slot];
            if (!target.Trackable)
                continue;
            // The brightness map is measured on adoption and then reused while it still serves.
            var falloff = new FalloffMap();
            // A card found in a sweep is smeared along it: its smeared picture is tried first, the sharp one only when that
            // does not align (the sharp picture aligns a smeared card too, but seldom closely enough to show it at once).
            var (aligned, smear) = AlignSmearedFirst(target, gray, detection.Homography, 2, falloff, detection.Sweep * TrackedTarget.ExposureShare,
                detection.Scant ? ScantSimilarity : AdoptSimilarity);
            if (!aligned.Ok || aligned.Similarity < (detection.Scant ? ScantSimilarity : AdoptSimilarity) || !TargetDetector.Plausible(aligned.Homography, target)
                || Overlaps(aligned.Homography, target) || Pose(target, aligned, camera) is not { } pose)
            {
                falloff.Dispose();
                continue;
            }
            // A sighting beyond doubt (the card's picture matches the frame closely over many points) is found at once, and
            // so is a card found before that was missing only a moment.
            var sure = aligned.Similarity >= SureSimilarity && aligned.Inliers >= SureInliers;
            var again = missing >= 0 && _tracked[missing].Found;
            if (missing >= 0)
            {
                _tracked[missing].Dispose();
                _tracked.RemoveAt(missing);
            }
            var tracked = new TrackedTarget(slot, key, target, aligned.Homography, earlierFrame || sure || again ? 1 : 0, falloff);
            tracked.Seen(aligned.Homography, pose, time, ConfirmFrames);
            tracked.MovesWith(detection.Sweep);
            tracked.FittedSmeared = TemplateAligner.Smears(smear);
            _tracked.Add(tracked);
        }
    }

    /// <summary>
    /// Found targets with their smoothed poses; corners are projected from the smoothed pose. <paramref name="late"/>:
    /// the result will be shown a frame or more after its own, so targets moving fast are left out.
    /// </summary>
    public List<TargetObservation> Observations(CameraIntrinsics camera, bool late = false)
    {
        var list = new List<TargetObservation>();
        foreach (var tracked in _tracked.Where(t => t.Shown && !(late && t.Step >= LateStep)))
        {
            var data = (TargetData)tracked.Key;
            var pose = tracked.Pose!.Value;
            var corners = PoseSolver.ProjectCorners(pose, tracked.Target.WidthMetres, tracked.Target.HeightMetres, camera)
                .Select(p => new Vector2((float)p.X, (float)p.Y)).ToArray();
            list.Add(new TargetObservation(data, pose, corners));
        }
        return list;
    }

    /// <summary>
    /// Pose from the aligned corners; a card the frame border cuts has corners extrapolated from half a card, so its
    /// pose is refined on the aligned points themselves (too costly to do for every card on every frame).
    /// </summary>
    private static TargetPose? Pose(LoadedTarget target, TemplateAligner.Result aligned, CameraIntrinsics camera)
    {
        var corners = aligned.Homography.Corners(target.ReferenceWidth, target.ReferenceHeight);
        if (corners.All(c => c.X >= 0 && c.Y >= 0 && c.X < camera.Width && c.Y < camera.Height))
            return PoseSolver.Solve(corners, target.WidthMetres, target.HeightMetres, camera);
        return PoseSolver.Solve(corners, target.WidthMetres, target.HeightMetres, camera,
            [.. aligned.From.Select(p => PoseSolver.CardPoint(p.X, p.Y, target.ReferenceWidth, target.ReferenceHeight, target.WidthMetres, target.HeightMetres))],
            aligned.To);
    }

    /// <summary>Whether a newly aligned target sits mostly on top of one already tracked (one card, two matches).</summary>
    private bool Overlaps(Homography homography, LoadedTarget target)
    {
        var centre = homography.Apply(target.ReferenceWidth / 2.0, target.ReferenceHeight / 2.0);
        foreach (var tracked in _tracked.Where(t => t.Visible))
        {
            var corners = tracked.Homography.Corners(tracked.Target.ReferenceWidth, tracked.Target.ReferenceHeight)
                .Select(c => new Point2f((float)c.X, (float)c.Y)).ToArray();
            if (Cv2.PointPolygonTest(corners, new Point2f((float)centre.X, (float)centre.Y), false) > 0)
                return true;
        }
        return false;
    }

    private static Point[] Grown(Point2d[] corners)
    {
        var cx = corners.Average(c => c.X);
        var cy = corners.Average(c => c.Y);
        return corners.Select(c =>
        {
            var dx = c.X - cx;
            var dy = c.Y - cy;
            var length = Math.Max(1e-6, Math.Sqrt(dx * dx + dy * dy));
            return new Point((int)Math.Round(c.X + dx / length * MaskMargin), (int)Math.Round(c.Y + dy / length * MaskMargin));
        }).ToArray();
    }

    internal static int IndexOf(IReadOnlyList<object> keys, object key)
    {
        for (var i = 0; i < keys.Count; i++)
        {
            if (ReferenceEquals(keys[i], key))
                return i;
        }
        return -1;
    }
}
