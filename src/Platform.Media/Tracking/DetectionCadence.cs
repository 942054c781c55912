using OpenCvSharp;

namespace Platform.Media.Tracking;

/// <summary>
/// When the worker's next detection round is due while cards are being tracked: on one core detection would otherwise
/// take as much time as tracking. Rounds run every <see cref="Every"/> frames; while the view is calm (the picture hardly
/// moved, every tracked card is seen, nothing was glimpsed) a costly round waits until its time is paid off at
/// <see cref="CalmShare"/> a frame, up to <see cref="CalmEvery"/> frames: a card comes into a calm view no faster, and a
/// cheap round (a slanted look at a small steep part) does not hold up the plain round after it. A card that almost
/// confirmed or was just found is looked for again at once.
/// </summary>
internal sealed class DetectionCadence
{
    /// <summary>Frames between rounds while something is tracked.</summary>
    public const int Every = 4;

    /// <summary>The longest wait between rounds while the view is calm.</summary>
    public const int CalmEvery = 8;

    /// <summary>How far (pixels, summed over the frames) the picture may move between rounds for the view to count as calm.</summary>
    public const double CalmMotion = 16;

    /// <summary>Detection's time a frame while the view is calm: about what tracking four cards takes.</summary>
    public static readonly TimeSpan CalmShare = TimeSpan.FromMilliseconds(2.5);

    private long _last = long.MinValue / 2;
    private double _moved;
    private bool _lookAgain;
    private bool _glimpsed;
    private TimeSpan _took;

    /// <summary>The picture moved by <paramref name="step"/> since the frame before.</summary>
    public void Moved(Point2d step) => _moved += Math.Sqrt(step.X * step.X + step.Y * step.Y);

    /// <summary>The next round is worth running at once (a near miss, a find, a slanted round due).</summary>
    public void LookAgain() => _lookAgain = true;

    /// <summary>A round finished: whether it glimpsed a card it could not confirm, and how long it took.</summary>
    public void Finished(bool glimpsed, TimeSpan took) => (_glimpsed, _took) = (glimpsed, took);

    /// <summary>A round started on frame <paramref name="frame"/>.</summary>
    public void Started(long frame)
    {
        _last = frame;
        _moved = 0;
        _lookAgain = false;
    }

    /// <summary>
    /// Whether a round is due on frame <paramref name="frame"/>: <paramref name="tracking"/> whether any card is seen now,
    /// <paramref name="allSeen"/> whether every tracked card is.
    /// </summary>
    public bool Due(long frame, bool tracking, bool allSeen)
    {
        // Frame numbers that start over (a new camera) leave nothing to wait for.
        if (!tracking || _lookAgain || frame < _last)
            return true;
        var calm = allSeen && !_glimpsed && _moved < CalmMotion;
        var wait = calm ? Math.Clamp((int)Math.Ceiling(_took / CalmShare), Every, CalmEvery) : Every;
        return frame - _last >= wait;
    }
}
