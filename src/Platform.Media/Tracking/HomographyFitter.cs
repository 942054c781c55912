using OpenCvSharp;

namespace Platform.Media.Tracking;

/// <summary>
/// The plain least-squares homography between matched points: the linear solution on normalised points, refined on
/// the points' distances in the image by damped Gauss-Newton steps. The vision library's plain fit computes the same
/// (to a ten-thousandth of a pixel: it rounds the points to single precision) but solves each damped step by a full
/// singular value decomposition, which made it cost four to five times as much; here they are solved by Cholesky.
/// One fitter serves one thread.
/// </summary>
internal sealed class HomographyFitter
{
    private const int RefineSteps = 10;
    private const double StepTolerance = 1.1920928955078125e-07;
    private const int Unknowns = 8;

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
        Span<double> v = stackalloc double[9];
        SymmetricEigen.Smallest(a, 9, v);
        // Undo the target side's normalisation, then the source side's.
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
        // Sums of u_j u_k (numerator block), the same times x and y (numerator by denominator), times x² + y²
        // (denominator block), and the residual's: u being (mx w, my w, w).
        double s00 = 0, s01 = 0, s02 = 0, s11 = 0, s12 = 0, s22 = 0;
        double x00 = 0, x01 = 0, x02 = 0, x11 = 0, x12 = 0;
        double y00 = 0, y01 = 0, y02 = 0, y11 = 0, y12 = 0;
        double q00 = 0, q01 = 0, q11 = 0;
        double r0 = 0, r1 = 0, r2 = 0, r3 = 0, r4 = 0, r5 = 0, r6 = 0, r7 = 0;
        var (h0, h1, h2, h3, h4, h5, h6, h7) = (h[0], h[1], h[2], h[3], h[4], h[5], h[6], h[7]);
        for (var i = 0; i < _count; i++)
        {
            var mx = p[i * 4];
            var my = p[i * 4 + 1];
            var w = h6 * mx + h7 * my + 1.0;
            w = Math.Abs(w) > double.Epsilon ? 1.0 / w : 0;
            var x = (h0 * mx + h1 * my + h2) * w;
            var y = (h3 * mx + h4 * my + h5) * w;
            var ex = x - p[i * 4 + 2];
            var ey = y - p[i * 4 + 3];
            sum += ex * ex + ey * ey;
            if (!withJacobian)
                continue;
            var (u0, u1, u2) = (mx * w, my * w, w);
            var (p00, p01, p02, p11, p12, p22) = (u0 * u0, u0 * u1, u0 * u2, u1 * u1, u1 * u2, u2 * u2);
            (s00, s01, s02, s11, s12, s22) = (s00 + p00, s01 + p01, s02 + p02, s11 + p11, s12 + p12, s22 + p22);
            (x00, x01, x02, x11, x12) = (x00 + x * p00, x01 + x * p01, x02 + x * p02, x11 + x * p11, x12 + x * p12);
            (y00, y01, y02, y11, y12) = (y00 + y * p00, y01 + y * p01, y02 + y * p02, y11 + y * p11, y12 + y * p12);
            var square = x * x + y * y;
            (q00, q01, q11) = (q00 + square * p00, q01 + square * p01, q11 + square * p11);
            (r0, r1, r2) = (r0 + u0 * ex, r1 + u1 * ex, r2 + u2 * ex);
            (r3, r4, r5) = (r3 + u0 * ey, r4 + u1 * ey, r5 + u2 * ey);
            var along = x * ex + y * ey;
            (r6, r7) = (r6 - u0 * along, r7 - u1 * along);
        }
        if (!withJacobian)
            return sum;
        // Rows and columns: the numerator's three elements for x, the same for y, then the denominator's two.
        Span<double> a =
        [
            s00, s01, s02, 0, 0, 0, -x00, -x01,
            s01, s11, s12, 0, 0, 0, -x01, -x11,
            s02, s12, s22, 0, 0, 0, -x02, -x12,
            0, 0, 0, s00, s01, s02, -y00, -y01,
            0, 0, 0, s01, s11, s12, -y01, -y11,
            0, 0, 0, s02, s12, s22, -y02, -y12,
            -x00, -x01, -x02, -y00, -y01, -y02, q00, q01,
            -x01, -x11, -x12, -y01, -y11, -y12, q01, q11,
        ];
        a.CopyTo(_jtj);
        (_jtr[0], _jtr[1], _jtr[2], _jtr[3], _jtr[4], _jtr[5], _jtr[6], _jtr[7]) = (r0, r1, r2, r3, r4, r5, r6, r7);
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
}
