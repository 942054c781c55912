using OpenCvSharp;

namespace Platform.Media.Tracking;

/// <summary>
/// Phase correlation of two pictures from their spectra, so that a frame compared with the one before and then with
/// the one after is transformed once, not twice: the library's own call transforms both pictures each time, and the
/// transforms are most of its cost. Gives what that call gives, to within rounding: the same window, normalisation and
/// sub-pixel peak, and padding to a size the transform is quick at (here always an even one). Used on one thread.
/// </summary>
internal sealed class PhaseCorrelation : IDisposable
{
    /// <summary>The box round the peak whose weighted centre is the shift.</summary>
    private const int PeakBox = 5;

    /// <summary>The library's guards against dividing by zero: the float and the double machine epsilon.</summary>
    private const float FloatEpsilon = 1.1920929E-07f;
    private const double DoubleEpsilon = 2.220446049250313E-16;

    private readonly Mat _window = new();
    private readonly Mat _windowed = new();
    private readonly Mat _padded = new();
    private readonly Mat _product = new();
    private readonly Mat _normalised = new();
    private readonly Mat _surface = new();

    /// <summary>
    /// The spectrum of <paramref name="picture"/> (32-bit float, one channel), windowed and padded to the size the
    /// transform is quickest at; <paramref name="spectrum"/> is reused.
    /// </summary>
    public void Spectrum(Mat picture, Mat spectrum)
    {
        if (_window.Size() != picture.Size())
            Cv2.CreateHanningWindow(_window, picture.Size(), MatType.CV_32FC1);
        Cv2.Multiply(_window, picture, _windowed);
        var rows = EvenSize(picture.Rows);
        var cols = EvenSize(picture.Cols);
        var padded = _windowed;
        if (rows != picture.Rows || cols != picture.Cols)
        {
            Cv2.CopyMakeBorder(_windowed, _padded, 0, rows - picture.Rows, 0, cols - picture.Cols, BorderTypes.Constant, Scalar.All(0));
            padded = _padded;
        }
        Cv2.Dft(padded, spectrum, DftFlags.RealOutput);
    }

    /// <summary>A size the transform is quick at, and even, so that its spectrum packs as the rest of this class takes it.</summary>
    private static int EvenSize(int size)
    {
        var quick = Cv2.GetOptimalDFTSize(size);
        while (quick % 2 == 1)
            quick = Cv2.GetOptimalDFTSize(quick + 1);
        return quick;
    }

    /// <summary>
    /// How far the picture of <paramref name="later"/> is shifted from that of <paramref name="earlier"/> (both from
    /// <see cref="Spectrum"/>, of pictures of one size), with the peak's <paramref name="response"/> (1 for a pure shift).
    /// </summary>
    public Point2d Shift(Mat earlier, Mat later, out double response)
    {
        Cv2.MulSpectrums(earlier, later, _product, DftFlags.None, conjB: true);
        Normalise(_product, _normalised);
        Cv2.Idft(_normalised, _surface);
        var shift = Peak(_surface, out response);
        response /= _surface.Rows * _surface.Cols;
        return shift;
    }

    /// <summary>
    /// The cross-power spectrum divided by its magnitude, packed as the library packs a real picture's spectrum: the
    /// first and last columns hold lone real values at their ends and pairs down the column, the others pairs along
    /// the row.
    /// </summary>
    private static unsafe void Normalise(Mat product, Mat normalised)
    {
        var (rows, cols) = (product.Rows, product.Cols);
        normalised.Create(rows, cols, MatType.CV_32FC1);
        var a = (float*)product.DataPointer;
        var c = (float*)normalised.DataPointer;
        var step = (int)(product.Step() / sizeof(float));
        var stepOut = (int)(normalised.Step() / sizeof(float));
        foreach (var x in new[] { 0, cols - 1 })
        {
            c[x] = Unit(a[x]);
            c[(rows - 1) * stepOut + x] = Unit(a[(rows - 1) * step + x]);
            for (var y = 1; y < rows - 1; y += 2)
                Unit(a[y * step + x], a[(y + 1) * step + x], out c[y * stepOut + x], out c[(y + 1) * stepOut + x]);
        }
        for (var y = 0; y < rows; y++)
        {
            var inRow = a + y * step;
            var outRow = c + y * stepOut;
            for (var x = 1; x < cols - 1; x += 2)
                Unit(inRow[x], inRow[x + 1], out outRow[x], out outRow[x + 1]);
        }
    }

    private static float Unit(float re) => (float)(re / (Math.Abs((double)re) + FloatEpsilon));

    private static void Unit(float re, float im, out float unitRe, out float unitIm)
    {
        var length = Math.Sqrt((double)re * re + (double)im * im) + FloatEpsilon;
        unitRe = (float)(re / length);
        unitIm = (float)(im / length);
    }

    /// <summary>
    /// The shift the correlation <paramref name="surface"/> peaks at, to a fraction of a pixel: the weighted centre of the
    /// box round its highest value, its quadrants swapped so that no shift lies at the centre; with the box's sum.
    /// </summary>
    private static unsafe Point2d Peak(Mat surface, out double sum)
    {
        var (rows, cols) = (surface.Rows, surface.Cols);
        var data = (float*)surface.DataPointer;
        var step = (int)(surface.Step() / sizeof(float));
        var (best, bestX, bestY) = (float.NegativeInfinity, 0, 0);
        for (var y = 0; y < rows; y++)
        {
            var row = data + y * step;
            for (var x = 0; x < cols; x++)
            {
                if (row[x] > best)
                    (best, bestX, bestY) = (row[x], x, y);
            }
        }
        var (peakX, peakY) = ((bestX + cols / 2) % cols, (bestY + rows / 2) % rows);
        var (minY, maxY) = (Math.Max(0, peakY - PeakBox / 2), Math.Min(rows - 1, peakY + PeakBox / 2));
        var (minX, maxX) = (Math.Max(0, peakX - PeakBox / 2), Math.Min(cols - 1, peakX + PeakBox / 2));
        double cx = 0, cy = 0;
        sum = 0;
        for (var y = minY; y <= maxY; y++)
        {
            var row = data + (y + rows / 2) % rows * step;
            for (var x = minX; x <= maxX; x++)
            {
                var value = (double)row[(x + cols / 2) % cols];
                cx += x * value;
                cy += y * value;
                sum += value;
            }
        }
        var weight = sum + DoubleEpsilon;
        return new Point2d(cols / 2.0 - cx / weight, rows / 2.0 - cy / weight);
    }

    public void Dispose()
    {
        foreach (var mat in new[] { _window, _windowed, _padded, _product, _normalised, _surface })
            mat.Dispose();
    }
}
