using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using OpenCvSharp;

namespace Platform.Media.Tracking;

/// <summary>
/// Warps a picture into a window only near a convex polygon: a card turned in its window, or seen slanted, covers
/// well under half of it, and the warp costs by the pixel. The window is cut into bands of rows, each warped over the
/// columns the polygon (grown by the reach of whatever reads the result) spans there; pixels farther out keep
/// whatever they held, so callers must read no farther than the reach. Grey pictures are warped by our own loop, eight
/// pixels at a time, where the processor can gather them: the library's perspective warp of 8-bit pictures takes
/// about 8 ns a pixel on our hosts, a third of a tracked card's frame cost.
/// </summary>
internal static class PolygonWarp
{
    private const int BandRows = 24;

    /// <summary>Pixels a vector of the sampling loop holds.</summary>
    private const int Lanes = 8;

    // Below this share of the window saved, one whole warp is cheaper than a call per band.
    private const double WorthSaving = 0.2;

    /// <summary>
    /// Warps <paramref name="source"/> by <paramref name="toWindow"/> into <paramref name="window"/> (of
    /// <paramref name="size"/>) wherever a pixel lies within <paramref name="reach"/> of <paramref name="polygon"/>
    /// (window pixels, convex).
    /// </summary>
    public static void Warp(Mat source, Mat window, Homography toWindow, Size size, Point2d[] polygon, int reach)
    {
        var spans = Spans(size, polygon, reach);
        if (Gathers(source))
        {
            window.Create(size, source.Type());
            var inverse = toWindow.Inverse();
            foreach (var span in spans)
                Sample(source, window, inverse, span);
            return;
        }
        var warped = spans.Sum(s => (long)s.Width * s.Height);
        if (warped > (1 - WorthSaving) * size.Width * size.Height)
        {
            using var whole = toWindow.ToMat();
            Cv2.WarpPerspective(source, window, whole, size, InterpolationFlags.Linear, BorderTypes.Replicate);
            return;
        }
        window.Create(size, source.Type());
        foreach (var span in spans)
        {
            using var band = new Mat(window, span);
            using var matrix = Homography.Translation(-span.X, -span.Y).After(toWindow).ToMat();
            Cv2.WarpPerspective(source, band, matrix, span.Size, InterpolationFlags.Linear, BorderTypes.Replicate);
        }
    }

    private static bool Gathers(Mat source) => Avx2.IsSupported && source.Type() == MatType.CV_8UC1 && source.Width >= 4 && source.Height >= 2;

    /// <summary>
    /// Fills <paramref name="span"/> of <paramref name="window"/> with <paramref name="source"/> read bilinearly where
    /// <paramref name="inverse"/> (window to source) takes each pixel, the edge pixels repeated beyond the edge (as the
    /// library's replicated border does).
    /// </summary>
    private static unsafe void Sample(Mat source, Mat window, Homography inverse, Rect span)
    {
        var sampler = new Sampler(source, inverse);
        var tail = stackalloc byte[Lanes * 4];
        for (var y = span.Top; y < span.Bottom; y++)
        {
            var row = (byte*)window.Ptr(y);
            var (sx, sy, sw) = ((float)(inverse[0, 1] * y + inverse[0, 2]), (float)(inverse[1, 1] * y + inverse[1, 2]), (float)(inverse[2, 1] * y + inverse[2, 2]));
            for (var x = span.Left; x < span.Right; x += Lanes * 4)
            {
                var bytes = Vector256.Narrow(
                    Vector256.Narrow(sampler.Eight(x, sx, sy, sw), sampler.Eight(x + Lanes, sx, sy, sw)),
                    Vector256.Narrow(sampler.Eight(x + 2 * Lanes, sx, sy, sw), sampler.Eight(x + 3 * Lanes, sx, sy, sw)));
                var left = span.Right - x;
                if (left >= Lanes * 4)
                {
                    bytes.Store(row + x);
                    continue;
                }
                bytes.Store(tail);
                new Span<byte>(tail, left).CopyTo(new Span<byte>(row + x, left));
            }
        }
    }

    /// <summary>Reads eight pixels of a row at a time; see <see cref="Sample"/>.</summary>
    private readonly unsafe struct Sampler
    {
        private readonly int* _pixels;
        private readonly Vector256<float> _lastX;
        private readonly Vector256<float> _lastY;
        private readonly Vector256<int> _lastLeft;
        private readonly Vector256<int> _lastTop;
        private readonly Vector256<int> _lastRead;
        private readonly Vector256<int> _rowStep;
        private readonly Vector256<float> _dx;
        private readonly Vector256<float> _dy;
        private readonly Vector256<float> _dw;

        public Sampler(Mat source, Homography inverse)
        {
            _pixels = (int*)source.Data;
            (_lastX, _lastY) = (Vector256.Create(source.Width - 1f), Vector256.Create(source.Height - 1f));
            (_lastLeft, _lastTop) = (Vector256.Create(source.Width - 2), Vector256.Create(source.Height - 2));
            // Four bytes are read from each tap's left pixel on; by the row's end they are read from up to two pixels before it.
            _lastRead = Vector256.Create(source.Width - 4);
            _rowStep = Vector256.Create((int)source.Step());
            (_dx, _dy, _dw) = (Vector256.Create((float)inverse[0, 0]), Vector256.Create((float)inverse[1, 0]), Vector256.Create((float)inverse[2, 0]));
        }

        /// <summary>Pixels <paramref name="x"/> to x + 7 of a row whose first pixel maps to (<paramref name="sx"/>, <paramref name="sy"/>, <paramref name="sw"/>).</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Vector256<uint> Eight(int x, float sx, float sy, float sw)
        {
            var column = Vector256.Create(0f, 1, 2, 3, 4, 5, 6, 7) + Vector256.Create((float)x);
            var w = Vector256.Create(sw) + _dw * column;
            // Max and Min keep the number: a pixel mapped to nowhere (NaN) reads the corner.
            var px = Avx.Min(Avx.Max((Vector256.Create(sx) + _dx * column) / w, Vector256<float>.Zero), _lastX);
            var py = Avx.Min(Avx.Max((Vector256.Create(sy) + _dy * column) / w, Vector256<float>.Zero), _lastY);
            var x0 = Vector256.Min(Avx.ConvertToVector256Int32WithTruncation(px), _lastLeft);
            var y0 = Vector256.Min(Avx.ConvertToVector256Int32WithTruncation(py), _lastTop);
            var fx = px - Avx.ConvertToVector256Single(x0);
            var fy = py - Avx.ConvertToVector256Single(y0);
            var read = Vector256.Min(x0, _lastRead);
            var shift = ((x0 - read) * 8).AsUInt32();
            var offset = y0 * _rowStep + read;
            var top = Avx2.GatherVector256(_pixels, offset, 1).AsUInt32();
            var bottom = Avx2.GatherVector256(_pixels, offset + _rowStep, 1).AsUInt32();
            var next = shift + Vector256.Create(8u);
            var (topLeft, topRight) = (Tap(top, shift), Tap(top, next));
            var (bottomLeft, bottomRight) = (Tap(bottom, shift), Tap(bottom, next));
            var upper = topLeft + fx * (topRight - topLeft);
            var lower = bottomLeft + fx * (bottomRight - bottomLeft);
            return Avx.ConvertToVector256Int32(upper + fy * (lower - upper)).AsUInt32();
        }

        private static Vector256<float> Tap(Vector256<uint> gathered, Vector256<uint> shift) =>
            Avx.ConvertToVector256Single((Avx2.ShiftRightLogicalVariable(gathered, shift) & Vector256.Create(0xFFu)).AsInt32());
    }

    /// <summary>Per band of rows, the columns within <paramref name="reach"/> of the polygon; bands it misses are left out.</summary>
    public static List<Rect> Spans(Size size, Point2d[] polygon, int reach)
    {
        var spans = new List<Rect>();
        for (var top = 0; top < size.Height; top += BandRows)
        {
            var bottom = Math.Min(size.Height, top + BandRows);
            if (ColumnsWithin(polygon, top - reach, bottom + reach) is not var (low, high))
                continue;
            var left = Math.Max(0, (int)Math.Floor(low) - reach);
            var right = Math.Min(size.Width, (int)Math.Ceiling(high) + reach + 1);
            if (right > left)
                spans.Add(Rect.FromLTRB(left, top, right, bottom));
        }
        return spans;
    }

    /// <summary>The least and greatest x the polygon's edges reach between rows <paramref name="top"/> and <paramref name="bottom"/>.</summary>
    private static (double Low, double High)? ColumnsWithin(Point2d[] polygon, double top, double bottom)
    {
        var low = double.MaxValue;
        var high = double.MinValue;
        for (var i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            // Clip the edge to the band; a convex polygon's extremes in the band lie on its clipped edges.
            var (t0, t1) = (0.0, 1.0);
            var dy = b.Y - a.Y;
            if (Math.Abs(dy) < 1e-12)
            {
                if (a.Y < top || a.Y > bottom)
                    continue;
            }
            else
            {
                var ta = (top - a.Y) / dy;
                var tb = (bottom - a.Y) / dy;
                t0 = Math.Max(t0, Math.Min(ta, tb));
                t1 = Math.Min(t1, Math.Max(ta, tb));
                if (t0 > t1)
                    continue;
            }
            var (x0, x1) = (a.X + t0 * (b.X - a.X), a.X + t1 * (b.X - a.X));
            low = Math.Min(low, Math.Min(x0, x1));
            high = Math.Max(high, Math.Max(x0, x1));
        }
        return low <= high ? (low, high) : null;
    }
}
