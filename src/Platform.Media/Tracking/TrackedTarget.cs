using OpenCvSharp;
using Platform.Tracking;

namespace Platform.Media.Tracking;

/// <summary>
/// One target the tracker follows. It becomes found after a short confirmation (seen on two frames, or once when
/// the first sighting is beyond doubt) and is dropped after a short absence; while briefly missing it carries on
/// along its last motion for a few frames and then holds still, so a hand passing over a card does not make its
/// video flicker and a card smeared by a fast pan is not left behind where it was.
/// </summary>
internal sealed class TrackedTarget(int slot, object key, LoadedTarget target, Homography homography, int confirmations,
    FalloffMap falloff) : IDisposable
{
    /// <summary>Sightings further apart than this say nothing about the card's speed.</summary>
    private const double PredictionGap = 0.12;

    /// <summary>How far ahead (seconds) the last motion is carried; beyond it a missing card holds still.</summary>
    private const double MaxLookAhead = 0.1;

    /// <summary>Share of the time between frames a frame is exposed for: about half, as cameras indoors mostly expose.</summary>
    public const double ExposureShare = 0.5;

    /// <summary>Below this step between frames (pixels) a card is taken as still: no prediction, no coasting.</summary>
    private const double MinPredictedStep = 2;

    private readonly PoseFilter _filter = new();
    private Point2d[] _seenCorners = homography.Corners(target.ReferenceWidth, target.ReferenceHeight);
    private Point2d[]? _velocity;
    // The gap between the last two sightings turns a displacement into a speed; the camera's frame interval (the
    // smaller of the last two gaps: the tracker may skip a frame) sets how far the card smears and steps in one frame.
    private double _gap = double.NaN;
    private double _frameInterval = 1 / 30.0;
    private bool _seenWhole;
    private double _lastFrame = double.NaN;
    private bool _wasMoving;

    /// <summary>Position of the target in the current <see cref="TargetSet"/>.</summary>
    public int Slot { get; set; } = slot;

    public object Key { get; } = key;

    public LoadedTarget Target { get; } = target;

    /// <summary>Reference → frame, as last aligned.</summary>
    public Homography Homography { get; private set; } = homography;

    /// <summary>The card's brightness map, reused by the aligner from frame to frame.</summary>
    public FalloffMap Falloff { get; } = falloff;

    public int Confirmations { get; private set; } = confirmations;

    public bool Found { get; private set; }

    public TargetPose? Pose { get; private set; }

    /// <summary>Time of the last frame the target was aligned on.</summary>
    public double LastSeen { get; private set; } = double.NaN;

    /// <summary>Whether the last frame aligned (false while it is missing).</summary>
    public bool Visible { get; private set; }

    /// <summary>
    /// Whether the target is to be reported: found, and seen on the last frame, or missing but still (a hand over it),
    /// or missing only as long as its last motion is carried on. A card that was moving fast and has not been seen
    /// since is somewhere along its way, not where it was: drawn there, its video would lie over whatever comes in.
    /// </summary>
    public bool Shown => Found && Pose is not null && (Visible || !_wasMoving || _lastFrame - LastSeen <= MaxLookAhead);

    /// <summary>Whether the card's last sighting fitted its reference smeared along its motion better than the sharp one.</summary>
    public bool FittedSmeared { get; set; }

    /// <summary>Frames the card was aligned on since it was first seen.</summary>
    public int Sightings { get; private set; }

    /// <summary>Whether the card was moving at its last sighting (so a missing card should carry on rather than hold).</summary>
    public bool Moving => _velocity is not null && Step >= MinPredictedStep;

    /// <summary>
    /// Where the card should be at <paramref name="time"/> if it keeps moving as it did between its last two sightings
    /// (corners carried on at constant speed, at most <see cref="MaxLookAhead"/>); the last homography when there is
    /// no recent motion to go by.
    /// </summary>
    public Homography Predict(double time)
    {
        // A slow card is well within the optical flow's reach, and its measured speed is mostly noise.
        if (!Moving || _velocity is null || double.IsNaN(LastSeen))
            return Homography;
        var ahead = Math.Clamp(time - LastSeen, 0, MaxLookAhead);
        if (ahead <= 0)
            return Homography;
        var predicted = new Point2d[4];
        for (var i = 0; i < 4; i++)
            predicted[i] = _seenCorners[i] + _velocity[i] * ahead;
        return Homography.FromCorners(Target.ReferenceWidth, Target.ReferenceHeight, predicted);
    }

    /// <summary>
    /// How far (pixels) the card's centre moves during one exposure at its last speed: about half the time between
    /// frames, as cameras indoors mostly expose. Zero when the card is not known to move.
    /// </summary>
    public Point2d Smear()
    {
        if (_velocity is null)
            return default;
        var v = (_velocity[0] + _velocity[1] + _velocity[2] + _velocity[3]) * 0.25;
        return v * (ExposureShare * _frameInterval);
    }

    /// <summary>The card's last step between frames in pixels (its fastest corner), 0 when not known to move.</summary>
    public double Step => _velocity is null ? 0 : _velocity.Max(v => Math.Sqrt(v.X * v.X + v.Y * v.Y)) * _frameInterval;

    /// <summary>
    /// Records a sighting. <paramref name="whole"/>: all four corners lie in the frame; the corners of a card the
    /// border cuts are extrapolated from part of it and jump about, so they tell nothing about its speed.
    /// </summary>
    public void Seen(Homography homography, TargetPose raw, double time, int confirmationsNeeded, bool whole = true)
    {
        var corners = homography.Corners(Target.ReferenceWidth, Target.ReferenceHeight);
        var dt = time - LastSeen;
        if (Visible && dt > 0 && dt <= PredictionGap)
        {
            _frameInterval = double.IsNaN(_gap) ? dt : Math.Min(dt, _gap);
            _gap = dt;
        }
        if (Visible && whole && _seenWhole && dt > 0 && dt <= PredictionGap)
        {
            _velocity = new Point2d[4];
            for (var i = 0; i < 4; i++)
                _velocity[i] = (corners[i] - _seenCorners[i]) * (1 / dt);
        }
        else
            _velocity = null;
        // A card the border cuts has no speed of its own: whether it is on its way is what it last showed whole.
        if (whole || !Visible)
            _wasMoving = Moving;
        _seenCorners = corners;
        _seenWhole = whole;
        Homography = homography;
        Pose = _filter.Apply(raw, time);
        LastSeen = time;
        _lastFrame = time;
        Sightings++;
        Visible = true;
        Confirmations++;
        if (Confirmations >= confirmationsNeeded)
            Found = true;
    }

    /// <summary>
    /// Takes the whole picture's motion (<paramref name="step"/>, pixels a frame) as the card's when its own speed is not
    /// measured (just found, cut by the border, missing the frame before): a card on a table moves with the picture, so
    /// the next frame is aligned where that carries it, smeared as it smears it, and a miss carries it on rather than
    /// holding it where it was. A picture about still leaves the card as it is.
    /// </summary>
    public void MovesWith(Point2d step)
    {
        if (_velocity is not null || step.X * step.X + step.Y * step.Y < MinPredictedStep * MinPredictedStep)
            return;
        var velocity = step * (1 / (double.IsNaN(_gap) ? _frameInterval : _gap));
        _velocity = [velocity, velocity, velocity, velocity];
        _wasMoving = Moving;
    }

    /// <summary>
    /// While missing: reports the card where its last motion carries it (the pose solved there). Motion measured on a
    /// bad last sighting (glare pulling the fit away) can carry the corners into a twisted or mirrored outline: such
    /// a card has no place to be drawn, so it is not reported until it is aligned again.
    /// </summary>
    public void Coast(double time, CameraIntrinsics camera)
    {
        var predicted = Predict(time);
        Pose = TargetDetector.Plausible(predicted, Target)
            ? PoseSolver.Solve(predicted.Corners(Target.ReferenceWidth, Target.ReferenceHeight), Target.WidthMetres, Target.HeightMetres, camera)
            : null;
    }

    /// <summary>Records a frame without the target; true when it should be forgotten.</summary>
    public bool Missed(double time, double lostAfterSeconds)
    {
        Visible = false;
        _lastFrame = time;
        return !Found || time - LastSeen > lostAfterSeconds;
    }

    public void Dispose() => Falloff.Dispose();
}
