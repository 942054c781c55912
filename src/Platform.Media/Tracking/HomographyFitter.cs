using OpenCvSharp;

namespace Platform.Media.Tracking;

/// <summary>
/// The plain least-squares homography between matched points: the linear solution on normalised points, refined on
/// the points' distances in the image by damped Gauss-Newton steps. The vision library's plain fit computes the same
/// (to a ten-thousandth of a pixel: it rounds the points to single precision) but solves each damped step by a full
/// singular value decomposition, which made it cost four to five times as much; here they are solved by Cholesky.
/// One fitter serves one thread.
/// </summary>
internal sealed class HomographyFitter : IDisposable
{
    private const int RefineSteps = 10;
    private const double StepTolerance = 1.1920928955078125e-07;
    private const int Unknowns = 8;

    private readonly Mat _normal = new(9, 9, MatType.CV_64FC1);
    private readonly Mat _eigenvalues = new();
    private readonly Mat _eigenvectors = new();
    private readonly double[] _normalElements = new double[81];
    private readonly double[] _jtj = new double[Unknowns * Unknowns];
    private readonly double[] _jtr = new double[Unknowns];
    private readonly double[] _damped = new double[Unknowns * Unknowns];
    private readonly double[] _step = new double[Unknowns];
    private readonly double[] _trial = new double[9];
    private double[] _points = new double[400];
    private int _count;

    /// <summary>
    /// Fits <paramref name="from"/> → <paramref name="to"/>, on the points listed in <paramref name="subset"/> when
    /// given; null when the points cannot fix one (fewer than four, or all on a line). A <paramref name="start"/> close
    /// to the answer (a fit to most of the same points) replaces the linear solution the refinement starts from.
    /// </summary>
    public Homography? Fit(IReadOnlyList<Point2d> from, IReadOnlyList<Point2d> to, IReadOnlyList<int>? subset = null,
        Homography? start = null)
    {
        _count = subset?.Count ?? from.Count;
        if (_count < 4)
            return null;
        if (_points.Length < _count * 4)
            _points = new double[_count * 4];
        for (var i = 0; i < _count; i++)
        {
            var k = subset?[i] ?? i;
            _points[i * 4] = from[k].X;
            _points[i * 4 + 1] = from[k].Y;
            _points[i * 4 + 2] = to[k].X;
            _points[i * 4 + 3] = to[k].Y;
        }
        if ((start is { } given ? Normalised(given) : Linear()) is not { } h)
            return null;
        Refine(h);
        return new Homography(h);
    }

    /// <summary>
    /// The direct linear solution: each side's points centred and scaled to a mean spread of one, so the equations are
    /// balanced, and the homography taken as the eigenvector of their smallest eigenvalue.
    /// </summary>
    private double[]? Linear()
    {
        var p = _points;
        var n = _count;
        double fx = 0, fy = 0, tx = 0, ty = 0;
        for (var i = 0; i < n; i++)
        {
            fx += p[i * 4];
            fy += p[i * 4 + 1];
            tx += p[i * 4 + 2];
            ty += p[i * 4 + 3];
        }
        (fx, fy, tx, ty) = (fx / n, fy / n, tx / n, ty / n);
        double fsx = 0, fsy = 0, tsx = 0, tsy = 0;
        for (var i = 0; i < n; i++)
        {
            fsx += Math.Abs(p[i * 4] - fx);
            fsy += Math.Abs(p[i * 4 + 1] - fy);
            tsx += Math.Abs(p[i * 4 + 2] - tx);
            tsy += Math.Abs(p[i * 4 + 3] - ty);
        }
        if (fsx < double.Epsilon || fsy < double.Epsilon || tsx < double.Epsilon || tsy < double.Epsilon)
            return null;
        (fsx, fsy, tsx, tsy) = (n / fsx, n / fsy, n / tsx, n / tsy);

        var a = _normalElements;
        Array.Clear(a);
        Span<double> rowX = stackalloc double[9];
        Span<double> rowY = stackalloc double[9];
        for (var i = 0; i < n; i++)
        {
            var sx = (p[i * 4] - fx) * fsx;
            var sy = (p[i * 4 + 1] - fy) * fsy;
            var dx = (p[i * 4 + 2] - tx) * tsx;
            var dy = (p[i * 4 + 3] - ty) * tsy;
            rowX[0] = sx; rowX[1] = sy; rowX[2] = 1; rowX[3] = 0; rowX[4] = 0; rowX[5] = 0;
            rowX[6] = -dx * sx; rowX[7] = -dx * sy; rowX[8] = -dx;
            rowY[0] = 0; rowY[1] = 0; rowY[2] = 0; rowY[3] = sx; rowY[4] = sy; rowY[5] = 1;
            rowY[6] = -dy * sx; rowY[7] = -dy * sy; rowY[8] = -dy;
            for (var j = 0; j < 9; j++)
            {
                for (var k = j; k < 9; k++)
                    a[j * 9 + k] += rowX[j] * rowX[k] + rowY[j] * rowY[k];
            }
        }
        for (var j = 0; j < 9; j++)
        {
            for (var k = 0; k < j; k++)
                a[j * 9 + k] = a[k * 9 + j];
        }
        _normal.SetArray(a);
        Cv2.Eigen(_normal, _eigenvalues, _eigenvectors);
        _eigenvectors.GetArray(out double[] vectors);
        // The last row belongs to the smallest eigenvalue. Undo the target side's normalisation, then the source side's.
        var v = vectors.AsSpan(72, 9);
        Span<double> u =
        [
            v[0] / tsx + tx * v[6], v[1] / tsx + tx * v[7], v[2] / tsx + tx * v[8],
            v[3] / tsy + ty * v[6], v[4] / tsy + ty * v[7], v[5] / tsy + ty * v[8],
            v[6], v[7], v[8],
        ];
        var h = new double[9];
        for (var r = 0; r < 3; r++)
        {
            h[r * 3] = u[r * 3] * fsx;
            h[r * 3 + 1] = u[r * 3 + 1] * fsy;
            h[r * 3 + 2] = u[r * 3 + 2] - u[r * 3] * fsx * fx - u[r * 3 + 1] * fsy * fy;
        }
        if (Math.Abs(h[8]) < double.Epsilon)
            return null;
        var scale = 1 / h[8];
        for (var k = 0; k < 9; k++)
            h[k] *= scale;
        return h;
    }

    private static double[]? Normalised(Homography homography)
    {
        if (Math.Abs(homography[2, 2]) < double.Epsilon)
            return null;
        var h = new double[9];
        for (var k = 0; k < 9; k++)
            h[k] = homography[k / 3, k % 3] / homography[2, 2];
        return h;
    }

    /// <summary>
    /// Levenberg-Marquardt on the squared distances of the eight free elements (the last stays one): a step that
    /// lowers the error is taken and the damping eased tenfold, one that does not raises it tenfold.
    /// </summary>
    private void Refine(double[] h)
    {
        var error = Errors(h, withJacobian: true);
        var damping = -3;
        var steps = 0;
        while (true)
        {
            Array.Copy(_jtj, _damped, _jtj.Length);
            var lambda = Math.Pow(10, damping);
            for (var i = 0; i < Unknowns; i++)
                _damped[i * (Unknowns + 1)] *= 1 + lambda;
            if (!SolveCholesky(_damped, _jtr, _step))
                return;
            for (var i = 0; i < Unknowns; i++)
                _trial[i] = h[i] - _step[i];
            _trial[8] = 1;
            var trialError = Errors(_trial, withJacobian: false);
            if (trialError < error)
            {
                error = trialError;
                damping = Math.Max(damping - 1, -16);
                steps++;
                Array.Copy(_trial, h, Unknowns);
                Errors(h, withJacobian: true);
            }
            else
            {
                if (damping == 16)
                    steps++;
                damping = Math.Min(damping + 1, 16);
            }
            var largest = 0.0;
            for (var i = 0; i < Unknowns; i++)
                largest = Math.Max(largest, Math.Abs(_step[i]));
            if (steps >= RefineSteps || largest < StepTolerance || error < StepTolerance * StepTolerance)
                return;
        }
    }

    /// <summary>
    /// The sum of squared distances under <paramref name="h"/>; with the Jacobian also the normal equations (Jᵀ J into
    /// <see cref="_jtj"/>, Jᵀ r into <see cref="_jtr"/>). A point's x and y rows share the derivatives by the
    /// numerator's three elements (u) and, scaled by −x or −y, those by the denominator's two, so the sums are kept
    /// per block rather than per element.
    /// </summary>
    private double Errors(double[] h, bool withJacobian)
    {
        var p = _points;
        double sum = 0;
        Span<double> uu = stackalloc double[9];
        Span<double> xq = stackalloc double[6];
        Span<double> yq = stackalloc double[6];
        Span<double> qq = stackalloc double[4];
        Span<double> r = stackalloc double[Unknowns];
        Span<double> u = stackalloc double[3];
        for (var i = 0; i < _count; i++)
        {
            var mx = p[i * 4];
            var my = p[i * 4 + 1];
            var w = h[6] * mx + h[7] * my + 1.0;
            w = Math.Abs(w) > double.Epsilon ? 1.0 / w : 0;
            var x = (h[0] * mx + h[1] * my + h[2]) * w;
            var y = (h[3] * mx + h[4] * my + h[5]) * w;
            var ex = x - p[i * 4 + 2];
            var ey = y - p[i * 4 + 3];
            sum += ex * ex + ey * ey;
            if (!withJacobian)
                continue;
            u[0] = mx * w;
            u[1] = my * w;
            u[2] = w;
            var square = x * x + y * y;
            var along = x * ex + y * ey;
            for (var j = 0; j < 3; j++)
            {
                for (var k = 0; k < 3; k++)
                    uu[j * 3 + k] += u[j] * u[k];
                for (var k = 0; k < 2; k++)
                {
                    xq[j * 2 + k] -= x * u[j] * u[k];
                    yq[j * 2 + k] -= y * u[j] * u[k];
                }
                r[j] += u[j] * ex;
                r[j + 3] += u[j] * ey;
            }
            for (var j = 0; j < 2; j++)
            {
                for (var k = 0; k < 2; k++)
                    qq[j * 2 + k] += square * u[j] * u[k];
                r[6 + j] -= u[j] * along;
            }
        }
        if (!withJacobian)
            return sum;
        var a = _jtj;
        Array.Clear(a);
        for (var j = 0; j < 3; j++)
        {
            for (var k = 0; k < 3; k++)
                a[j * Unknowns + k] = a[(j + 3) * Unknowns + k + 3] = uu[j * 3 + k];
            for (var k = 0; k < 2; k++)
            {
                a[j * Unknowns + 6 + k] = a[(6 + k) * Unknowns + j] = xq[j * 2 + k];
                a[(j + 3) * Unknowns + 6 + k] = a[(6 + k) * Unknowns + j + 3] = yq[j * 2 + k];
            }
        }
        for (var j = 0; j < 2; j++)
        {
            for (var k = 0; k < 2; k++)
                a[(6 + j) * Unknowns + 6 + k] = qq[j * 2 + k];
        }
        r.CopyTo(_jtr);
        return sum;
    }

    /// <summary>Solves the symmetric positive definite system a·x = b; false when a is not positive definite.</summary>
    private static bool SolveCholesky(double[] a, double[] b, double[] x)
    {
        const int n = Unknowns;
        Span<double> l = stackalloc double[n * n];
        for (var i = 0; i < n; i++)
        {
            for (var j = 0; j <= i; j++)
            {
                var sum = a[i * n + j];
                for (var k = 0; k < j; k++)
                    sum -= l[i * n + k] * l[j * n + k];
                if (i != j)
                    l[i * n + j] = sum / l[j * n + j];
                else if (sum > 0)
                    l[i * n + i] = Math.Sqrt(sum);
                else
                    return false;
            }
        }
        Span<double> y = stackalloc double[n];
        for (var i = 0; i < n; i++)
        {
            var sum = b[i];
            for (var k = 0; k < i; k++)
                sum -= l[i * n + k] * y[k];
            y[i] = sum / l[i * n + i];
        }
        for (var i = n - 1; i >= 0; i--)
        {
            var sum = y[i];
            for (var k = i + 1; k < n; k++)
                sum -= l[k * n + i] * x[k];
            x[i] = sum / l[i * n + i];
        }
        return true;
    }

    public void Dispose()
    {
        _normal.Dispose();
        _eigenvalues.Dispose();
        _eigenvectors.Dispose();
    }
}
