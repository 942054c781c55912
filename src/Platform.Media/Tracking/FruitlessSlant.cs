using OpenCvSharp;

namespace Platform.Media.Tracking;

/// <summary>
/// The last slanted look along a tracked plane that found nothing, not even nearly. A steep card is often found only on
/// a second look (its few features come and go with the noise), but a look that found nothing twice finds nothing new
/// until the camera has moved, the tracked planes have turned (shifting the steep part or its direction) or some frames
/// have passed (a card slid in, a hand moved away), the more of them the longer it stayed fruitless.
/// </summary>
internal sealed class FruitlessSlant
{
    /// <summary>Frames after which the same look is worth repeating anyway; each time it then finds nothing again, twice as many.</summary>
    private const long Frames = 30;

    /// <summary>How often the wait doubles at most (4 s at 30 fps).</summary>
    private const int MaxDoublings = 2;

    /// <summary>How far (pixels) the picture may move before the look is worth repeating.</summary>
    private const double Moved = 48;

    /// <summary>Overlap (intersection over union) of two steep parts that counts as the same part.</summary>
    private const double SameOverlap = 0.8;

    /// <summary>Degrees two directions may differ by and count as the same.</summary>
    private const double SameDirection = 10;

    /// <summary>Fruitless looks in a row from which the same look is skipped.</summary>
    private const int Tries = 2;

    private (Rect Region, double Direction, long Frame)? _look;
    private int _tries;
    private long _frame;

    /// <summary>How far the picture moved since the last look, as a whole: hand tremor swings it back and forth without showing anything new.</summary>
    private Point2d _moved;

    /// <summary>Notes that frame <paramref name="frame"/> came, the picture moving <paramref name="step"/> pixels a frame.</summary>
    public void Advance(long frame, Point2d step)
    {
        if (_look is not null && frame > _frame)
            _moved += step * (frame - _frame);
        _frame = frame;
    }

    /// <summary>Whether the look at <paramref name="region"/> along <paramref name="direction"/> is the one that found nothing.</summary>
    public bool Repeats(Rect region, double direction) => _tries >= Tries && Same(region, direction, Wait);

    /// <summary>Notes how a look went: one that found nothing is remembered, one that found or nearly found a card forgets the last.</summary>
    public void Found(bool nothing, Rect region, double direction)
    {
        _tries = !nothing ? 0 : Same(region, direction, 2 * Wait) ? _tries + 1 : 1;
        _look = nothing ? (region, direction, _frame) : null;
        _moved = default;
    }

    /// <summary>
    /// Frames the same look is skipped for: the longer it has found nothing over a still picture, the less a repeat is
    /// worth (on a table of tracked cards viewed steeply it cost a quarter of detection, every second all the same).
    /// </summary>
    private long Wait => Frames << Math.Clamp(_tries - Tries, 0, MaxDoublings);

    public void Forget()
    {
        _look = null;
        _tries = 0;
    }

    /// <summary>Whether the remembered look is at the same part along the same direction, under <paramref name="frames"/> ago, the picture still.</summary>
    private bool Same(Rect region, double direction, long frames) =>
        _look is { } look && _frame - look.Frame < frames && Math.Sqrt(_moved.X * _moved.X + _moved.Y * _moved.Y) < Moved && Math.Abs(Turn(direction, look.Direction)) < SameDirection
        && Overlap(region, look.Region) >= SameOverlap;

    /// <summary>The difference of two directions of a line, within ±90°.</summary>
    private static double Turn(double a, double b)
    {
        var turn = (a - b) % 180;
        return turn > 90 ? turn - 180 : turn < -90 ? turn + 180 : turn;
    }

    private static double Overlap(Rect a, Rect b)
    {
        var common = a.Intersect(b);
        var shared = common.Width > 0 && common.Height > 0 ? (double)common.Width * common.Height : 0;
        return shared / ((double)a.Width * a.Height + (double)b.Width * b.Height - shared);
    }
}
