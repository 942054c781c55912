using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using OpenCvSharp;

namespace Platform.Media.Tracking;

/// <summary>
/// Follows points of one grey picture into another by optical flow on one size of both, as the library's pyramidal
/// flow does on a pyramid's last level, eight pixels a step. Each point's window in the first picture is taken at
/// whole pixels, so its brightness and gradients are read as they are rather than interpolated, and the point's own
/// offset from that window is carried to the answer: over a window this small a card's motion is a shift. Windows are
/// a whole number of vectors wide. On the tracker's cards this takes under half the library's time, the pictures'
/// halving included. One instance serves one thread.
/// </summary>
internal sealed class PointFlow : IDisposable
{
    private const int Lanes = 8;
    // The library's stop, as the aligner asks it: 20 steps, or a step under a hundredth of a pixel.
    private const int MaxIterations = 20;
    private const float Settled = 0.01f;
    // The library's checks for a window too plain to follow, on this scale: its gradients are 32 times these and
    // its sums divided by 2^20, so its sums are 1,024 times smaller.
    private const float LeastEigenvalue = 1e-4f * 1024;
    private const float LeastDeterminant = 1.1920929e-7f * 1024 * 1024;

    private readonly int _columns;
    private readonly int _rows;
    private readonly int _chunks;
    private readonly Mat _fromPadded = new();
    private readonly Mat _toPadded = new();
    private readonly float[] _patch;

    /// <param name="window">Each point's window: a multiple of eight pixels wide.</param>
    public PointFlow(Size window)
    {
        if (window.Width % Lanes != 0 || window.Width <= 0 || window.Height <= 0)
            throw new ArgumentOutOfRangeException(nameof(window), window, "The window must be a multiple of eight pixels wide.");
        _columns = window.Width;
        _rows = window.Height;
        _chunks = window.Width / Lanes;
        _patch = new float[3 * window.Width * window.Height];
    }

    /// <summary>
    /// How far round the first picture <see cref="Follow"/> reads: a first picture lying this far inside a larger one is
    /// read in place, not copied with a border.
    /// </summary>
    public int FirstPictureBorder => Math.Max(_columns, _rows) / 2 + 2;

    /// <summary>
    /// Sets the pixels just beyond the edge of <paramref name="part"/> (8-bit, inside a larger picture by a pixel or more)
    /// to mirror its own, as a copy with a mirrored border has them. Of what lies beyond a first picture, only that ring
    /// counts (for the gradients of its edge pixels), so a part prepared so follows as its mirrored copy would.
    /// </summary>
    public static unsafe void MirrorEdge(Mat part)
    {
        part.LocateROI(out var whole, out var at);
        var (width, height) = (part.Width, part.Height);
        if (at.X < 1 || at.Y < 1 || at.X + width + 1 > whole.Width || at.Y + height + 1 > whole.Height || width < 2 || height < 2)
            throw new ArgumentException("The part must lie a pixel or more inside a larger picture.", nameof(part));
        var step = (long)part.Step();
        var data = (byte*)part.DataPointer;
        new Span<byte>(data + step, width).CopyTo(new Span<byte>(data - step, width));
        new Span<byte>(data + (height - 2) * step, width).CopyTo(new Span<byte>(data + height * step, width));
        for (var y = -1; y <= height; y++)
        {
            var row = data + y * step;
            row[-1] = row[1];
            row[width] = row[width - 2];
        }
    }

    /// <summary>Whether this processor runs the loop; where not, callers use the library's flow.</summary>
    public static bool Runs => Avx2.IsSupported && Fma.IsSupported;

    /// <summary>
    /// Follows <paramref name="points"/> of <paramref name="from"/> into <paramref name="to"/> (8-bit grey; a part of a
    /// larger picture is read beyond its edge where that picture goes on), starting at <paramref name="found"/> and
    /// leaving the answers there; <paramref name="status"/> is 0 where a point was not followed.
    /// </summary>
    public unsafe void Follow(Mat from, Mat to, ReadOnlySpan<Point2f> points, Span<Point2f> found, Span<byte> status)
    {
        // The first picture is read a pixel round each window for its gradients; the window may wander in the second
        // as far as the library lets it, its own size beyond the edge.
        var fromPad = FirstPictureBorder;
        var toPad = Math.Max(_columns, _rows) + 1;
        var source = Padded(from, _fromPadded, fromPad);
        var target = Padded(to, _toPadded, toPad);
        var centre = new Point2f(_columns / 2, _rows / 2);
        fixed (float* patch = _patch)
        {
            for (var i = 0; i < points.Length; i++)
            {
                var x = (int)MathF.Round(points[i].X);
                var y = (int)MathF.Round(points[i].Y);
                var offset = new Point2f(points[i].X - x + centre.X, points[i].Y - y + centre.Y);
                var left = x - (int)centre.X + fromPad;
                var top = y - (int)centre.Y + fromPad;
                if (left < 1 || top < 1 || left + _columns + 1 > source.Width || top + _rows + 1 > source.Height
                    || !TakePatch(source, left, top, new Rect(fromPad, fromPad, from.Width, from.Height), patch, out var gradients))
                {
                    status[i] = 0;
                    continue;
                }
                var start = new Point2f(found[i].X - offset.X + toPad, found[i].Y - offset.Y + toPad);
                if (Settle(target, patch, gradients, start, toPad) is { } settled)
                {
                    found[i] = new Point2f(settled.X + offset.X - toPad, settled.Y + offset.Y - toPad);
                    status[i] = 1;
                }
                else
                {
                    status[i] = 0;
                }
            }
        }
    }

    /// <summary>
    /// <paramref name="picture"/> with <paramref name="pad"/> pixels round it: those of the larger picture it is a part
    /// of where that goes on far enough (read in place), else a copy mirrored at the edge.
    /// </summary>
    private static unsafe Picture Padded(Mat picture, Mat copy, int pad)
    {
        var step = (int)picture.Step();
        picture.LocateROI(out var whole, out var at);
        if (at.X >= pad && at.Y >= pad && at.X + picture.Width + pad <= whole.Width && at.Y + picture.Height + pad <= whole.Height)
            return new Picture((byte*)picture.DataPointer - (long)pad * step - pad, step, picture.Width + 2 * pad, picture.Height + 2 * pad);
        Cv2.CopyMakeBorder(picture, copy, pad, pad, pad, pad, BorderTypes.Reflect101);
        return new Picture((byte*)copy.DataPointer, (int)copy.Step(), copy.Width, copy.Height);
    }

    /// <summary>
    /// The window's brightness and gradients (a grey level a pixel, the library's 3-10-3 kernels), and the sums of
    /// the gradients' products; false where the window has too little texture to follow. As in the library, the part
    /// of the window beyond the picture (<paramref name="inside"/>) has no gradient, so it counts for nothing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private unsafe bool TakePatch(Picture source, int left, int top, Rect inside, float* patch, out Gradients gradients)
    {
        var within = left >= inside.X && top >= inside.Y && left + _columns <= inside.Right && top + _rows <= inside.Bottom;
        var lanes = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);
        var three = Vector256.Create(3f / 32);
        var ten = Vector256.Create(10f / 32);
        var xx = Vector256<float>.Zero;
        var xy = Vector256<float>.Zero;
        var yy = Vector256<float>.Zero;
        var plane = _rows * _columns;
        for (var row = 0; row < _rows; row++)
        {
            var above = source.Row(top + row - 1) + left;
            var here = above + source.Step;
            var below = here + source.Step;
            for (var column = 0; column < _columns; column += Lanes)
            {
                var gx = Avx.Add(Avx.Subtract(Load(above + column + 1), Load(above + column - 1)),
                    Avx.Subtract(Load(below + column + 1), Load(below + column - 1)));
                gx = Fma.MultiplyAdd(Avx.Subtract(Load(here + column + 1), Load(here + column - 1)), ten, Avx.Multiply(gx, three));
                var gy = Avx.Add(Avx.Subtract(Load(below + column - 1), Load(above + column - 1)),
                    Avx.Subtract(Load(below + column + 1), Load(above + column + 1)));
                gy = Fma.MultiplyAdd(Avx.Subtract(Load(below + column), Load(above + column)), ten, Avx.Multiply(gy, three));
                if (!within)
                {
                    var inRow = top + row >= inside.Y && top + row < inside.Bottom ? -1 : 0;
                    var x = Avx2.Add(lanes, Vector256.Create(left + column));
                    var kept = Avx2.And(Vector256.Create(inRow), Avx2.AndNot(Avx2.CompareGreaterThan(Vector256.Create(inside.X), x),
                        Avx2.CompareGreaterThan(Vector256.Create(inside.Right), x))).AsSingle();
                    gx = Avx.And(gx, kept);
                    gy = Avx.And(gy, kept);
                }
                var at = row * _columns + column;
                Avx.Store(patch + at, Load(here + column));
                Avx.Store(patch + plane + at, gx);
                Avx.Store(patch + 2 * plane + at, gy);
                xx = Fma.MultiplyAdd(gx, gx, xx);
                xy = Fma.MultiplyAdd(gx, gy, xy);
                yy = Fma.MultiplyAdd(gy, gy, yy);
            }
        }
        gradients = new Gradients(Sum(xx), Sum(xy), Sum(yy));
        var (a, b, c) = (gradients.XX, gradients.XY, gradients.YY);
        var least = (a + c - MathF.Sqrt((a - c) * (a - c) + 4 * b * b)) / 2;
        return least / plane >= LeastEigenvalue && gradients.Determinant >= LeastDeterminant;
    }

    /// <summary>
    /// Moves the window's place in <paramref name="target"/> (padded by <paramref name="pad"/>) from
    /// <paramref name="start"/> until it matches the patch; null when it leaves the picture.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private unsafe Point2f? Settle(Picture target, float* patch, Gradients gradients, Point2f start, int pad)
    {
        var inverse = 1 / gradients.Determinant;
        var plane = _rows * _columns;
        var place = start;
        var lastStep = default(Point2f);
        Span<Vector256<float>> above = stackalloc Vector256<float>[_chunks];
        for (var iteration = 0; iteration < MaxIterations; iteration++)
        {
            var x = (int)MathF.Floor(place.X);
            var y = (int)MathF.Floor(place.Y);
            // The library's bounds: the window may start up to its size before the picture, and anywhere inside.
            if (x < 1 || y < 1 || x >= target.Width - pad || y >= target.Height - pad)
                return null;
            var across = Vector256.Create(place.X - x);
            var down = Vector256.Create(place.Y - y);
            var first = target.Row(y) + x;
            for (var chunk = 0; chunk < _chunks; chunk++)
                above[chunk] = Across(first + chunk * Lanes, across);
            var bx = Vector256<float>.Zero;
            var by = Vector256<float>.Zero;
            for (var row = 0; row < _rows; row++)
            {
                var line = target.Row(y + row + 1) + x;
                var at = patch + row * _columns;
                for (var chunk = 0; chunk < _chunks; chunk++)
                {
                    var below = Across(line + chunk * Lanes, across);
                    var value = Fma.MultiplyAdd(Avx.Subtract(below, above[chunk]), down, above[chunk]);
                    above[chunk] = below;
                    var difference = Avx.Subtract(value, Avx.LoadVector256(at + chunk * Lanes));
                    bx = Fma.MultiplyAdd(difference, Avx.LoadVector256(at + plane + chunk * Lanes), bx);
                    by = Fma.MultiplyAdd(difference, Avx.LoadVector256(at + 2 * plane + chunk * Lanes), by);
                }
            }
            var sx = Sum(bx);
            var sy = Sum(by);
            var step = new Point2f((gradients.XY * sy - gradients.YY * sx) * inverse, (gradients.XY * sx - gradients.XX * sy) * inverse);
            place = new Point2f(place.X + step.X, place.Y + step.Y);
            if (step.X * step.X + step.Y * step.Y <= Settled * Settled)
                break;
            // Swinging back and forth across the answer: it lies halfway.
            if (iteration > 0 && MathF.Abs(step.X + lastStep.X) < Settled && MathF.Abs(step.Y + lastStep.Y) < Settled)
            {
                place = new Point2f(place.X - step.X / 2, place.Y - step.Y / 2);
                break;
            }
            lastStep = step;
        }
        return place;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe Vector256<float> Across(byte* at, Vector256<float> fraction)
    {
        var left = Load(at);
        return Fma.MultiplyAdd(Avx.Subtract(Load(at + 1), left), fraction, left);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe Vector256<float> Load(byte* at) => Avx.ConvertToVector256Single(Avx2.ConvertToVector256Int32(at));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Sum(Vector256<float> v)
    {
        var half = Sse.Add(v.GetLower(), v.GetUpper());
        half = Sse.Add(half, Sse.MoveHighToLow(half, half));
        half = Sse.AddScalar(half, Sse.Shuffle(half, half, 1));
        return half.ToScalar();
    }

    public void Dispose()
    {
        _fromPadded.Dispose();
        _toPadded.Dispose();
    }

    private readonly record struct Gradients(float XX, float XY, float YY)
    {
        public float Determinant => XX * YY - XY * XY;
    }

    private readonly unsafe struct Picture(byte* data, int step, int width, int height)
    {
        public int Step { get; } = step;
        public int Width { get; } = width;
        public int Height { get; } = height;
        public byte* Row(int y) => data + (long)y * Step;
    }
}
