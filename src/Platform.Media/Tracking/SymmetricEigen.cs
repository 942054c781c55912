namespace Platform.Media.Tracking;

/// <summary>
/// Eigenvectors of small symmetric matrices by cyclic Jacobi rotations, the method the vision library uses for them
/// too; its call, for the 9 × 9 normal matrix of each homography fit, cost more in copying the matrix in and the
/// vectors out than in the rotations themselves.
/// </summary>
internal static class SymmetricEigen
{
    private const int MaxSweeps = 60;

    /// <summary>An off-diagonal element this small beside its two diagonal ones changes no eigenvector in double precision.</summary>
    private const double Negligible = 1e-18;

    /// <summary>
    /// The unit eigenvector of the smallest eigenvalue of the symmetric <paramref name="n"/> × <paramref name="n"/>
    /// matrix <paramref name="a"/> (row-major; overwritten) into <paramref name="vector"/>.
    /// </summary>
    public static unsafe void Smallest(Span<double> a, int n, Span<double> vector)
    {
        Span<double> v = stackalloc double[n * n];
        v.Clear();
        for (var i = 0; i < n; i++)
            v[i * n + i] = 1;
        for (var sweep = 0; sweep < MaxSweeps; sweep++)
        {
            double off = 0, diagonal = 0;
            for (var p = 0; p < n; p++)
            {
                diagonal += a[p * n + p] * a[p * n + p];
                for (var q = p + 1; q < n; q++)
                    off += a[p * n + q] * a[p * n + q];
            }
            if (off <= 1e-36 * diagonal)
                break;
            fixed (double* pa = a, pv = v)
            {
                for (var p = 0; p < n - 1; p++)
                {
                    for (var q = p + 1; q < n; q++)
                        Rotate(pa, pv, n, p, q);
                }
            }
        }
        var smallest = 0;
        for (var i = 1; i < n; i++)
        {
            if (a[i * n + i] < a[smallest * n + smallest])
                smallest = i;
        }
        for (var k = 0; k < n; k++)
            vector[k] = v[k * n + smallest];
    }

    /// <summary>
    /// The rotation in the (p, q) plane that zeroes a[p, q], applied to a from both sides and to the vectors v; none when
    /// a[p, q] is already negligible beside its diagonal.
    /// </summary>
    private static unsafe void Rotate(double* a, double* v, int n, int p, int q)
    {
        var apq = a[p * n + q];
        var (app, aqq) = (a[p * n + p], a[q * n + q]);
        if (Math.Abs(apq) <= Negligible * Math.Sqrt(Math.Abs(app * aqq)))
        {
            a[p * n + q] = a[q * n + p] = 0;
            return;
        }
        var theta = (aqq - app) / (2 * apq);
        var t = (theta < 0 ? -1 : 1) / (Math.Abs(theta) + Math.Sqrt(theta * theta + 1));
        var c = 1 / Math.Sqrt(t * t + 1);
        var s = t * c;
        a[p * n + p] = app - t * apq;
        a[q * n + q] = aqq + t * apq;
        a[p * n + q] = a[q * n + p] = 0;
        for (var k = 0; k < n; k++)
        {
            if (k == p || k == q)
                continue;
            var (akp, akq) = (a[k * n + p], a[k * n + q]);
            a[k * n + p] = a[p * n + k] = c * akp - s * akq;
            a[k * n + q] = a[q * n + k] = s * akp + c * akq;
        }
        for (var k = 0; k < n; k++)
        {
            var (vkp, vkq) = (v[k * n + p], v[k * n + q]);
            v[k * n + p] = c * vkp - s * vkq;
            v[k * n + q] = s * vkp + c * vkq;
        }
    }
}
