using System.Runtime.Intrinsics;
using OpenCvSharp;

namespace Platform.Media.Tracking;

/// <summary>
/// Sums over the pixels a mask covers of two 8-bit pictures of one size: counts, values, squares and products, in one
/// pass. The aligner needs all five to match brightness and judge similarity; as separate library calls (two means
/// with deviations, a product picture and its mean) they read the card's pixels four times.
/// </summary>
internal readonly record struct MaskedMoments(long Count, long SumA, long SumB, long SumAA, long SumBB, long SumAB)
{
    private const int Lanes = 32;

    public double MeanA => SumA / (double)Count;

    public double MeanB => SumB / (double)Count;

    public double DeviationA => Deviation(SumA, SumAA);

    public double DeviationB => Deviation(SumB, SumBB);

    public double Covariance => SumAB / (double)Count - MeanA * MeanB;

    /// <summary>The sums over the pixels where <paramref name="mask"/> (0 or 255) is set; the mask's rows are scanned only between its first and last set pixel.</summary>
    public static unsafe MaskedMoments Of(Mat a, Mat b, Mat mask)
    {
        long count = 0, sumA = 0, sumB = 0, sumAA = 0, sumBB = 0, sumAB = 0;
        var rows = mask.Rows;
        var columns = mask.Cols;
        var maskData = (byte*)mask.Data;
        var aData = (byte*)a.Data;
        var bData = (byte*)b.Data;
        var (maskStep, aStep, bStep) = (mask.Step(), a.Step(), b.Step());
        for (var y = 0; y < rows; y++)
        {
            var maskRow = maskData + y * maskStep;
            var row = new ReadOnlySpan<byte>(maskRow, columns);
            var first = row.IndexOfAnyExcept((byte)0);
            if (first < 0)
                continue;
            var end = row.LastIndexOfAnyExcept((byte)0) + 1;
            var rowA = aData + y * aStep;
            var rowB = bData + y * bStep;
            var x = first;
            // Per row at most 640 pixels: 16-bit sums and 32-bit sums of 16-bit products cannot overflow in a lane.
            var lanesA = Vector256<ushort>.Zero;
            var lanesB = Vector256<ushort>.Zero;
            var lanesCount = Vector256<ushort>.Zero;
            var lanesAA = Vector256<uint>.Zero;
            var lanesBB = Vector256<uint>.Zero;
            var lanesAB = Vector256<uint>.Zero;
            for (; x + Lanes <= end; x += Lanes)
            {
                var m = Vector256.Load(maskRow + x);
                var (aLow, aHigh) = Vector256.Widen(Vector256.Load(rowA + x) & m);
                var (bLow, bHigh) = Vector256.Widen(Vector256.Load(rowB + x) & m);
                var (mLow, mHigh) = Vector256.Widen(m & Vector256.Create((byte)1));
                lanesA += aLow + aHigh;
                lanesB += bLow + bHigh;
                lanesCount += mLow + mHigh;
                lanesAA += Products(aLow, aLow) + Products(aHigh, aHigh);
                lanesBB += Products(bLow, bLow) + Products(bHigh, bHigh);
                lanesAB += Products(aLow, bLow) + Products(aHigh, bHigh);
            }
            count += Sum(lanesCount);
            sumA += Sum(lanesA);
            sumB += Sum(lanesB);
            sumAA += Sum(lanesAA);
            sumBB += Sum(lanesBB);
            sumAB += Sum(lanesAB);
            for (; x < end; x++)
            {
                if (maskRow[x] == 0)
                    continue;
                int va = rowA[x], vb = rowB[x];
                count++;
                sumA += va;
                sumB += vb;
                sumAA += va * va;
                sumBB += vb * vb;
                sumAB += va * vb;
            }
        }
        return new MaskedMoments(count, sumA, sumB, sumAA, sumBB, sumAB);
    }

    private double Deviation(long sum, long squares)
    {
        var mean = sum / (double)Count;
        return Math.Sqrt(Math.Max(squares / (double)Count - mean * mean, 0));
    }

    /// <summary>Lane-wise products of 8-bit values held in 16 bits (at most 255², which 16 bits hold), summed in pairs into 32 bits.</summary>
    private static Vector256<uint> Products(Vector256<ushort> a, Vector256<ushort> b)
    {
        var (low, high) = Vector256.Widen(a * b);
        return low + high;
    }

    private static long Sum(Vector256<ushort> lanes)
    {
        var (low, high) = Vector256.Widen(lanes);
        return Vector256.Sum(low) + (long)Vector256.Sum(high);
    }

    private static long Sum(Vector256<uint> lanes)
    {
        var (low, high) = Vector256.Widen(lanes);
        return (long)(Vector256.Sum(low) + Vector256.Sum(high));
    }
}
