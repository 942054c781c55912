using OpenCvSharp;

namespace Platform.Media.Tracking;

/// <summary>
/// How far the whole picture moved between the last two frames (pixels a frame), by phase correlation of small copies:
/// a fast camera sweep smears every card along it. Keeps one small copy a frame, and its spectrum once it was needed,
/// so each frame is transformed once although it is compared twice; correlates only when asked. Used on one thread.
/// </summary>
internal sealed class CameraMotion : IDisposable
{
    private const int Shrink = 4;

    /// <summary>Below this peak the correlation found no one shift of the whole picture (a cut, a scene of its own motion).</summary>
    private const double MinResponse = 0.05;

    private readonly Mat _half = new();
    private readonly Mat _small = new();
    private readonly PhaseCorrelation _correlation = new();
    private SmallFrame _previous = new();
    private SmallFrame _current = new();
    private int _frames;
    private Point2d? _step;
    private bool _measured;

    /// <summary>Takes the next frame.</summary>
    public void Add(Mat gray)
    {
        (_previous, _current) = (_current, _previous);
        // Halved twice: the library averages 2 × 2 blocks several times faster than 4 × 4 ones (30 against 120-200 µs a frame).
        Cv2.Resize(gray, _half, new Size(gray.Width / 2, gray.Height / 2), 0, 0, InterpolationFlags.Area);
        Cv2.Resize(_half, _small, new Size(gray.Width / Shrink, gray.Height / Shrink), 0, 0, InterpolationFlags.Area);
        _small.ConvertTo(_current.Copy, MatType.CV_32FC1);
        _current.Transformed = false;
        _frames = _previous.Copy.Size() == _current.Copy.Size() ? _frames + 1 : 1;
        _step = null;
    }

    /// <summary>The shift from the frame before the last to the last, frame pixels; zero when there is none to tell.</summary>
    public Point2d Step()
    {
        if (_step is { } known)
            return known;
        var step = default(Point2d);
        _measured = false;
        if (_frames >= 2)
        {
            var shift = _correlation.Shift(SpectrumOf(_previous), SpectrumOf(_current), out var response);
            _measured = response >= MinResponse;
            if (_measured)
                step = new Point2d(shift.X * Shrink, shift.Y * Shrink);
        }
        _step = step;
        return step;
    }

    /// <summary>Whether the last frame has one before it to tell its step by.</summary>
    public bool StepKnown => _frames >= 2;

    /// <summary>The same shift, or null when the frames could not tell one (the first frame, a cut, a scene of its own motion).</summary>
    public Point2d? MeasuredStep()
    {
        var step = Step();
        return _measured ? step : null;
    }

    /// <summary>Forgets the frames so far (the next frame may show another scene).</summary>
    public void Clear() => _frames = 0;

    private Mat SpectrumOf(SmallFrame frame)
    {
        if (!frame.Transformed)
            _correlation.Spectrum(frame.Copy, frame.Spectrum);
        frame.Transformed = true;
        return frame.Spectrum;
    }

    public void Dispose()
    {
        _half.Dispose();
        _small.Dispose();
        _correlation.Dispose();
        _previous.Dispose();
        _current.Dispose();
    }

    /// <summary>A frame's small copy and, once it was needed, its spectrum.</summary>
    private sealed class SmallFrame : IDisposable
    {
        public Mat Copy { get; } = new();

        public Mat Spectrum { get; } = new();

        public bool Transformed { get; set; }

        public void Dispose()
        {
            Copy.Dispose();
            Spectrum.Dispose();
        }
    }
}
