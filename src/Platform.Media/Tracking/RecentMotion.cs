using OpenCvSharp;

namespace Platform.Media.Tracking;

/// <summary>
/// How the whole picture moved over the last frames, so that a detection result landing frames after the frame it
/// searched is carried to the frame it lands on, or left when the motion since cannot vouch for it. Used on one thread.
/// </summary>
internal sealed class RecentMotion
{
    /// <summary>Frames kept (the frames tracked, not every camera frame): more than a result may be late and still be carried.</summary>
    public const int Kept = 16;

    /// <summary>
    /// The farthest the picture may have moved (pixels, summed over the frames) for its shift to stand for a found card's:
    /// turning, coming nearer and the card's own motion are not in it, and they grow with the motion.
    /// </summary>
    public const double CarriedPath = 40;

    /// <summary>The oldest a result may be: a card may have been picked up or slid since, which the picture's shift does not show.</summary>
    public const double CarriedSeconds = 0.2;

    private readonly Entry[] _entries = new Entry[Kept];
    private int _count;
    private int _newest = -1;

    private readonly record struct Entry(long Frame, double Time, Point2d? Step);

    /// <summary>
    /// Frame <paramref name="frame"/> at <paramref name="time"/> moved the picture by <paramref name="step"/> since the frame
    /// added before it (null: not measured); frames the tracker skipped are in that step.
    /// </summary>
    public void Add(long frame, double time, Point2d? step)
    {
        // Frame numbers that start over (a new camera) leave nothing to carry a result across.
        if (_count > 0 && frame <= _entries[_newest].Frame)
            _count = 0;
        _newest = (_newest + 1) % Kept;
        _entries[_newest] = new Entry(frame, time, step);
        _count = Math.Min(_count + 1, Kept);
    }

    /// <summary>Forgets the frames so far.</summary>
    public void Clear() => _count = 0;

    /// <summary>
    /// How far what frame <paramref name="frame"/> showed has moved by the newest frame; null when that is not known well
    /// enough: a step between them was not measured or is no longer kept, or the picture moved too far or too long ago.
    /// </summary>
    public Point2d? Carry(long frame)
    {
        var shift = default(Point2d);
        var path = 0.0;
        for (var back = 0; back < _count; back++)
        {
            var entry = _entries[At(back)];
            if (entry.Frame == frame)
                return path <= CarriedPath && _entries[_newest].Time - entry.Time <= CarriedSeconds ? shift : null;
            if (entry.Frame < frame || entry.Step is not { } step)
                return null;
            shift += step;
            path += Math.Sqrt(step.X * step.X + step.Y * step.Y);
        }
        return null;
    }

    /// <summary>The entry <paramref name="back"/> frames before the newest.</summary>
    private int At(long back) => (int)((_newest - back + Kept) % Kept);
}
