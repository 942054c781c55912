using OpenCvSharp;

namespace Platform.Media.Tracking;

/// <summary>
/// One tracked card's last brightness map (the local ratios that follow the camera's light falloff), kept so the
/// aligner need not measure it on every frame. The map lies in the card's alignment window, which moves with the
/// card, so it stays fair while the card keeps its shape in the frame; it is measured again every few frames, when
/// the card turns or moves noticeably, or when the card looks less like its reference than it did.
/// </summary>
internal sealed class FalloffMap : IDisposable
{
    private const int ReuseFrames = 6;
    private const double ShapeTolerance = 1.5;
    private const double MoveTolerance = 12;
    private const double SimilarityDrop = 0.04;

    private readonly Point2d[] _corners = new Point2d[4];
    private Point _origin;
    private int _age = int.MaxValue;
    private double _similarity;

    /// <summary>The ratios on the coarse grid (8-bit, one is 128).</summary>
    public Mat Cells { get; } = new();

    /// <summary>The ratios spread over the whole window, as last applied.</summary>
    public Mat Gain { get; } = new();

    /// <summary>Whether the map measured for the window at <paramref name="roi"/> still serves the card seen there.</summary>
    public bool Serves(Rect roi, Point2d[] corners, double similarity)
    {
        if (_age >= ReuseFrames || similarity < _similarity - SimilarityDrop)
            return false;
        if (Math.Abs(roi.X - _origin.X) > MoveTolerance || Math.Abs(roi.Y - _origin.Y) > MoveTolerance)
            return false;
        for (var i = 0; i < 4; i++)
        {
            var dx = corners[i].X - roi.X - _corners[i].X;
            var dy = corners[i].Y - roi.Y - _corners[i].Y;
            if (dx * dx + dy * dy > ShapeTolerance * ShapeTolerance)
                return false;
        }
        return true;
    }

    /// <summary>Counts one more frame the map was reused on.</summary>
    public void Reused() => _age++;

    /// <summary>Notes that the map was just measured for the window at <paramref name="roi"/>.</summary>
    public void Measured(Rect roi, Point2d[] corners, double similarity)
    {
        _origin = roi.Location;
        for (var i = 0; i < 4; i++)
            _corners[i] = new Point2d(corners[i].X - roi.X, corners[i].Y - roi.Y);
        _similarity = similarity;
        _age = 0;
    }

    /// <summary>Makes the next alignment measure the map afresh.</summary>
    public void Invalidate() => _age = int.MaxValue;

    public void Dispose()
    {
        Cells.Dispose();
        Gain.Dispose();
    }
}
