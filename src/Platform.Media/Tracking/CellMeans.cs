using System.Runtime.Intrinsics;
using OpenCvSharp;

namespace Platform.Media.Tracking;

/// <summary>
/// Means of two 8-bit pictures of one size over a coarse grid of cells, blanked outside a mask, as the library's area
/// shrink gives them (each pixel weighed by the share of it a cell covers, the means rounded to grey levels). The
/// aligner measures the light falloff so; blanking both pictures and shrinking each by the library took four calls
/// that each read the whole window, and its shrink to a size that does not divide the window is slow. Here both
/// pictures are read once, rows first, only where the mask is set. One instance serves one thread.
/// </summary>
internal sealed class CellMeans
{
    private const int Lanes = 32;

    private float[] _rowSumsA = [];
    private float[] _rowSumsB = [];
    private float[] _cellsA = [];
    private float[] _cellsB = [];
    private Taps _rows = new(1, 1);
    private Taps _columns = new(1, 1);

    /// <summary>The means of the first picture, row by row over the cells.</summary>
    public byte[] MeansA { get; private set; } = [];

    /// <summary>The means of the second picture, row by row over the cells.</summary>
    public byte[] MeansB { get; private set; } = [];

    /// <summary>
    /// Measures <paramref name="a"/> and <paramref name="b"/> (8-bit, one channel, the size of <paramref name="mask"/>,
    /// whose pixels are 0 or 255) over <paramref name="cells"/>, which must be no larger than the pictures.
    /// </summary>
    public unsafe void Measure(Mat a, Mat b, Mat mask, Size cells)
    {
        var (width, height) = (mask.Cols, mask.Rows);
        if (!_rows.Fit(height, cells.Height))
            _rows = new Taps(height, cells.Height);
        if (!_columns.Fit(width, cells.Width))
            _columns = new Taps(width, cells.Width);
        var sums = cells.Height * width;
        if (_rowSumsA.Length < sums)
            (_rowSumsA, _rowSumsB) = (new float[sums], new float[sums]);
        Array.Clear(_rowSumsA, 0, sums);
        Array.Clear(_rowSumsB, 0, sums);
        var maskData = (byte*)mask.Data;
        var aData = (byte*)a.Data;
        var bData = (byte*)b.Data;
        var (maskStep, aStep, bStep) = (mask.Step(), a.Step(), b.Step());
        fixed (float* sumsA = _rowSumsA, sumsB = _rowSumsB)
        {
            // Rows first: each picture row is added, weighed, into the one or two rows of cells it falls in.
            for (var t = 0; t < _rows.Count; t++)
            {
                var y = _rows.Source[t];
                var maskRow = maskData + y * maskStep;
                var row = new ReadOnlySpan<byte>(maskRow, width);
                var first = row.IndexOfAnyExcept((byte)0);
                if (first < 0)
                    continue;
                var end = row.LastIndexOfAnyExcept((byte)0) + 1;
                AddRow(maskRow, aData + y * aStep, bData + y * bStep, sumsA + _rows.Cell[t] * width, sumsB + _rows.Cell[t] * width,
                    first, end, _rows.Weight[t]);
            }
        }
        var count = cells.Width * cells.Height;
        if (MeansA.Length != count)
            (MeansA, MeansB, _cellsA, _cellsB) = (new byte[count], new byte[count], new float[count], new float[count]);
        Array.Clear(_cellsA);
        Array.Clear(_cellsB);
        // Then the columns, on the few rows of cells.
        for (var cy = 0; cy < cells.Height; cy++)
        {
            var (rowOfSums, firstCell) = (cy * width, cy * cells.Width);
            for (var t = 0; t < _columns.Count; t++)
            {
                var (cell, source, weight) = (firstCell + _columns.Cell[t], rowOfSums + _columns.Source[t], _columns.Weight[t]);
                _cellsA[cell] += _rowSumsA[source] * weight;
                _cellsB[cell] += _rowSumsB[source] * weight;
            }
        }
        for (var i = 0; i < count; i++)
            (MeansA[i], MeansB[i]) = (Grey(_cellsA[i]), Grey(_cellsB[i]));
    }

    private static byte Grey(float mean) => (byte)Math.Clamp((int)MathF.Round(mean, MidpointRounding.ToEven), 0, 255);

    /// <summary>Adds pixels <paramref name="first"/> to <paramref name="end"/> of a row, blanked by the mask, times <paramref name="weight"/>.</summary>
    private static unsafe void AddRow(byte* maskRow, byte* rowA, byte* rowB, float* sumsA, float* sumsB, int first, int end, float weight)
    {
        var x = first;
        var w = Vector256.Create(weight);
        for (; x + Lanes <= end; x += Lanes)
        {
            var m = Vector256.Load(maskRow + x);
            Add(Vector256.Load(rowA + x) & m, sumsA + x, w);
            Add(Vector256.Load(rowB + x) & m, sumsB + x, w);
        }
        for (; x < end; x++)
        {
            if (maskRow[x] == 0)
                continue;
            sumsA[x] += rowA[x] * weight;
            sumsB[x] += rowB[x] * weight;
        }
    }

    private static unsafe void Add(Vector256<byte> pixels, float* sums, Vector256<float> weight)
    {
        var (low, high) = Vector256.Widen(pixels);
        var (q0, q1) = Vector256.Widen(low);
        var (q2, q3) = Vector256.Widen(high);
        (Vector256.Load(sums) + Vector256.ConvertToSingle(q0.AsInt32()) * weight).Store(sums);
        (Vector256.Load(sums + 8) + Vector256.ConvertToSingle(q1.AsInt32()) * weight).Store(sums + 8);
        (Vector256.Load(sums + 16) + Vector256.ConvertToSingle(q2.AsInt32()) * weight).Store(sums + 16);
        (Vector256.Load(sums + 24) + Vector256.ConvertToSingle(q3.AsInt32()) * weight).Store(sums + 24);
    }

    /// <summary>
    /// Which pixels along one side each cell takes in, and how much of each: the library's area weights (a pixel a cell
    /// boundary cuts goes to both cells by the share on either side), in order of the pixels.
    /// </summary>
    private sealed class Taps
    {
        private readonly int _size;
        private readonly int _cells;

        public Taps(int size, int cells)
        {
            (_size, _cells) = (size, cells);
            var capacity = size + cells + 1;
            (Source, Cell, Weight) = (new int[capacity], new int[capacity], new float[capacity]);
            // The library's scale is the inverse of the cells per pixel, not the pixels per cell.
            var scale = 1.0 / ((double)cells / size);
            for (var cell = 0; cell < cells; cell++)
            {
                var from = cell * scale;
                var to = from + scale;
                var cellSize = Math.Min(scale, size - from);
                var whole = (int)Math.Ceiling(from);
                var last = Math.Min((int)Math.Floor(to), size - 1);
                whole = Math.Min(whole, last);
                if (whole - from > 1e-3)
                    Add(whole - 1, cell, (float)((whole - from) / cellSize));
                for (var i = whole; i < last; i++)
                    Add(i, cell, (float)(1.0 / cellSize));
                if (to - last > 1e-3)
                    Add(last, cell, (float)(Math.Min(Math.Min(to - last, 1.0), cellSize) / cellSize));
            }
        }

        public int Count { get; private set; }

        /// <summary>The pixel each tap reads.</summary>
        public int[] Source { get; }

        /// <summary>The cell each tap adds to.</summary>
        public int[] Cell { get; }

        public float[] Weight { get; }

        public bool Fit(int size, int cells) => _size == size && _cells == cells;

        private void Add(int source, int cell, float weight)
        {
            (Source[Count], Cell[Count], Weight[Count]) = (source, cell, weight);
            Count++;
        }
    }
}
