using System.Runtime.Intrinsics;
using OpenCvSharp;

namespace Platform.Media.Tracking;

/// <summary>
/// Smears an 8-bit picture along a drawn line: each pixel becomes the mean of the pixels the line's points reach from it,
/// the picture's edge repeated beyond it (the library's filter with that kernel, rounded to the nearest level). The
/// library filters a kernel of 12 × 12 or more through its Fourier transform, three transforms of the whole picture,
/// though a line touches only one pixel in each row or column of its square; summing those few is several times cheaper.
/// Used on one thread.
/// </summary>
internal sealed class LineSmear : IDisposable
{
    private readonly Mat _source = new();
    private readonly List<(int X, int Y)> _taps = [];
    private ushort[] _sums = [];

    /// <summary>
    /// Smears <paramref name="picture"/> in place along the points of <paramref name="line"/> (a square, odd-sided
    /// 32-bit float picture, nonzero where the line lies; its centre is the pixel smeared), each point weighing alike.
    /// </summary>
    public unsafe void Apply(Mat picture, Mat line)
    {
        _taps.Clear();
        var side = line.Rows;
        var points = (byte*)line.DataPointer;
        var pointStep = line.Step();
        for (var y = 0; y < side; y++)
        {
            var row = (float*)(points + y * pointStep);
            for (var x = 0; x < side; x++)
            {
                if (row[x] != 0)
                    _taps.Add((x - side / 2, y - side / 2));
            }
        }
        if (_taps.Count == 0)
            return;
        picture.CopyTo(_source);
        var (width, height) = (picture.Cols, picture.Rows);
        if (_sums.Length < width)
            _sums = new ushort[width];
        var sums = _sums.AsSpan(0, width);
        var source = (byte*)_source.DataPointer;
        var sourceStep = _source.Step();
        var target = (byte*)picture.DataPointer;
        var targetStep = picture.Step();
        var count = _taps.Count;
        for (var y = 0; y < height; y++)
        {
            sums.Clear();
            foreach (var (dx, dy) in _taps)
                AddRow(sums, source + Math.Clamp(y + dy, 0, height - 1) * sourceStep, width, dx);
            Mean(sums, target + y * targetStep, 1f / count);
        }
    }

    /// <summary>Writes each sum times <paramref name="inverse"/> (the share of one point), rounded to the nearest level.</summary>
    private static unsafe void Mean(Span<ushort> sums, byte* row, float inverse)
    {
        var (share, half) = (Vector256.Create(inverse), Vector256.Create(0.5f));
        var x = 0;
        fixed (ushort* sum = sums)
        {
            for (; x + Vector256<byte>.Count <= sums.Length; x += Vector256<byte>.Count)
            {
                var (a, b) = Vector256.Widen(Vector256.Load(sum + x));
                var (c, d) = Vector256.Widen(Vector256.Load(sum + x + Vector256<ushort>.Count));
                var low = Vector256.Narrow(Level(a, share, half), Level(b, share, half)).AsUInt16();
                var high = Vector256.Narrow(Level(c, share, half), Level(d, share, half)).AsUInt16();
                Vector256.Store(Vector256.Narrow(low, high), row + x);
            }
        }
        for (; x < sums.Length; x++)
            row[x] = (byte)(sums[x] * inverse + 0.5f);
    }

    private static Vector256<int> Level(Vector256<uint> sums, Vector256<float> share, Vector256<float> half) =>
        Vector256.ConvertToInt32(Vector256.ConvertToSingle(sums) * share + half);

    /// <summary>Adds the source row shifted by <paramref name="dx"/> (its end pixels repeated beyond it) to the sums.</summary>
    private static unsafe void AddRow(Span<ushort> sums, byte* row, int width, int dx)
    {
        var start = Math.Clamp(-dx, 0, width);
        var end = Math.Clamp(width - dx, start, width);
        for (var x = 0; x < start; x++)
            sums[x] += row[0];
        var at = start;
        fixed (ushort* sum = sums)
        {
            for (; at + Vector256<byte>.Count <= end; at += Vector256<byte>.Count)
            {
                var (low, high) = Vector256.Widen(Vector256.Load(row + at + dx));
                Vector256.Store(Vector256.Load(sum + at) + low, sum + at);
                Vector256.Store(Vector256.Load(sum + at + Vector256<ushort>.Count) + high, sum + at + Vector256<ushort>.Count);
            }
        }
        for (; at < end; at++)
            sums[at] += row[at + dx];
        for (var x = end; x < width; x++)
            sums[x] += row[width - 1];
    }

    public void Dispose() => _source.Dispose();
}
