using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Platform.Media.Tracking;

/// <summary>
/// Assigns 256-bit descriptors to the nearest of sixteen centres (Hamming distance), the bulk of building a
/// descriptor index. With 512-bit vector instructions eight centres are compared at once, with 256-bit ones four,
/// counting bits a byte at a time; otherwise one centre after the other. All give the same answer: the nearest centre,
/// the first of equally near ones. Each way runs only a few times a load over many rows, so each is compiled fully at
/// once rather than first unoptimised.
/// </summary>
internal static class NearestCentres
{
    public const int CentreBits = 4;
    public const int Count = 1 << CentreBits;
    private const int Words = TargetFeatures.DescriptorBytes / 8;
    private const int Lanes = 4;

    /// <summary>Bits set in each value of a nibble, for both 128-bit halves of a vector.</summary>
    private static readonly Vector256<byte> NibbleBits = Vector256.Create(
        (byte)0, 1, 1, 2, 1, 2, 2, 3, 1, 2, 2, 3, 2, 3, 3, 4, 0, 1, 1, 2, 1, 2, 2, 3, 1, 2, 2, 3, 2, 3, 3, 4);

    /// <summary><see cref="NibbleBits"/> for all four 128-bit parts of a 512-bit vector.</summary>
    internal static readonly Vector512<byte> WideNibbleBits = Vector512.Create(NibbleBits, NibbleBits);

    /// <summary>
    /// Sets <paramref name="assigned"/>[i] to the centre nearest row i of <paramref name="rows"/> and counts the rows
    /// each centre got into <paramref name="sizes"/>. Rows and centres are <see cref="Words"/> words each.
    /// </summary>
    public static void Assign(ReadOnlySpan<ulong> rows, ReadOnlySpan<ulong> centres, Span<int> assigned, Span<int> sizes)
    {
        if (Avx512BW.IsSupported)
            AssignEightAtOnce(rows, centres, assigned, sizes);
        else if (Avx2.IsSupported)
            AssignFourAtOnce(rows, centres, assigned, sizes);
        else
            AssignOneByOne(rows, centres, assigned, sizes);
    }

    /// <summary>The plain way, also the reference the vector ways must agree with.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void AssignOneByOne(ReadOnlySpan<ulong> rows, ReadOnlySpan<ulong> centres, Span<int> assigned, Span<int> sizes)
    {
        for (var i = 0; i < assigned.Length; i++)
        {
            var row = rows.Slice(i * Words, Words);
            ulong r0 = row[0], r1 = row[1], r2 = row[2], r3 = row[3];
            var nearest = 0;
            var nearestDistance = int.MaxValue;
            for (var k = 0; k < Count; k++)
            {
                var centre = centres.Slice(k * Words, Words);
                var d = BitOperations.PopCount(r0 ^ centre[0]) + BitOperations.PopCount(r1 ^ centre[1])
                    + BitOperations.PopCount(r2 ^ centre[2]) + BitOperations.PopCount(r3 ^ centre[3]);
                if (d < nearestDistance)
                {
                    nearest = k;
                    nearestDistance = d;
                }
            }
            assigned[i] = nearest;
            sizes[nearest]++;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void AssignFourAtOnce(ReadOnlySpan<ulong> rows, ReadOnlySpan<ulong> centres, Span<int> assigned, Span<int> sizes)
    {
        // Centres word by word: vector g * Words + w holds word w of centres 4g … 4g + 3.
        var byWord = new Vector256<ulong>[Count / Lanes * Words];
        for (var g = 0; g < Count / Lanes; g++)
        {
            for (var w = 0; w < Words; w++)
            {
                byWord[g * Words + w] = Vector256.Create(centres[(g * Lanes) * Words + w], centres[(g * Lanes + 1) * Words + w],
                    centres[(g * Lanes + 2) * Words + w], centres[(g * Lanes + 3) * Words + w]);
            }
        }
        var nibbleBits = NibbleBits;
        for (var i = 0; i < assigned.Length; i++)
        {
            var row = rows.Slice(i * Words, Words);
            var r0 = Vector256.Create(row[0]);
            var r1 = Vector256.Create(row[1]);
            var r2 = Vector256.Create(row[2]);
            var r3 = Vector256.Create(row[3]);
            // Keys fit in 32 bits, so the upper half of each 64-bit lane stays 0 and a 32-bit minimum is a 64-bit one.
            var keys = Avx2.Min(
                Avx2.Min(Keys(byWord.AsSpan(0, Words), r0, r1, r2, r3, 0, nibbleBits), Keys(byWord.AsSpan(Words, Words), r0, r1, r2, r3, 1, nibbleBits)),
                Avx2.Min(Keys(byWord.AsSpan(2 * Words, Words), r0, r1, r2, r3, 2, nibbleBits), Keys(byWord.AsSpan(3 * Words, Words), r0, r1, r2, r3, 3, nibbleBits)));
            var halves = Avx2.Min(keys, Avx2.Permute4x64(keys.AsUInt64(), 0b01_00_11_10).AsUInt32());
            var nearest = (int)Math.Min(halves.GetElement(0), halves.GetElement(2)) & (Count - 1);
            assigned[i] = nearest;
            sizes[nearest]++;
        }
    }

    /// <summary>As <see cref="AssignFourAtOnce"/>, eight centres at once.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void AssignEightAtOnce(ReadOnlySpan<ulong> rows, ReadOnlySpan<ulong> centres, Span<int> assigned, Span<int> sizes)
    {
        const int Wide = 2 * Lanes;
        var byWord = new Vector512<ulong>[Count / Wide * Words];
        var lane = new ulong[Wide];
        for (var g = 0; g < Count / Wide; g++)
        {
            for (var w = 0; w < Words; w++)
            {
                for (var j = 0; j < Wide; j++)
                    lane[j] = centres[(g * Wide + j) * Words + w];
                byWord[g * Words + w] = Vector512.Create(lane);
            }
        }
        var indices = (Vector512.Create(0UL, 1, 2, 3, 4, 5, 6, 7), Vector512.Create(8UL, 9, 10, 11, 12, 13, 14, 15));
        var nibbleBits = WideNibbleBits;
        for (var i = 0; i < assigned.Length; i++)
        {
            var row = rows.Slice(i * Words, Words);
            var r0 = Vector512.Create(row[0]);
            var r1 = Vector512.Create(row[1]);
            var r2 = Vector512.Create(row[2]);
            var r3 = Vector512.Create(row[3]);
            var keys = Avx512F.Min(
                WideKeys(byWord.AsSpan(0, Words), r0, r1, r2, r3, indices.Item1, nibbleBits),
                WideKeys(byWord.AsSpan(Words, Words), r0, r1, r2, r3, indices.Item2, nibbleBits));
            var quarter = Avx2.Min(keys.GetLower().AsUInt32(), keys.GetUpper().AsUInt32());
            var half = Sse41.Min(quarter.GetLower(), quarter.GetUpper());
            var nearest = (int)Math.Min(half.GetElement(0), half.GetElement(2)) & (Count - 1);
            assigned[i] = nearest;
            sizes[nearest]++;
        }
    }

    /// <summary>Distance * <see cref="Count"/> + centre for the eight centres of <paramref name="group"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector512<ulong> WideKeys(ReadOnlySpan<Vector512<ulong>> group, Vector512<ulong> r0, Vector512<ulong> r1, Vector512<ulong> r2,
        Vector512<ulong> r3, Vector512<ulong> centreIndices, Vector512<byte> nibbleBits)
    {
        var bits = BitsPerByte(group[0] ^ r0, nibbleBits) + BitsPerByte(group[1] ^ r1, nibbleBits)
            + BitsPerByte(group[2] ^ r2, nibbleBits) + BitsPerByte(group[3] ^ r3, nibbleBits);
        var distances = Avx512BW.SumAbsoluteDifferences(bits, Vector512<byte>.Zero).AsUInt64();
        return (distances << CentreBits) | centreIndices;
    }

    /// <summary>Bits set in each byte of <paramref name="value"/>, with <see cref="WideNibbleBits"/> as <paramref name="nibbleBits"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector512<byte> BitsPerByte(Vector512<ulong> value, Vector512<byte> nibbleBits)
    {
        var low = value.AsByte() & Vector512.Create((byte)0x0F);
        var high = Avx512BW.ShiftRightLogical(value.AsUInt16(), 4).AsByte() & Vector512.Create((byte)0x0F);
        return Avx512BW.Shuffle(nibbleBits, low) + Avx512BW.Shuffle(nibbleBits, high);
    }

    /// <summary>
    /// Distance * <see cref="Count"/> + centre for the four centres of <paramref name="group"/>: the smallest key is the
    /// nearest centre, the first of equally near ones.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> Keys(ReadOnlySpan<Vector256<ulong>> group, Vector256<ulong> r0, Vector256<ulong> r1, Vector256<ulong> r2,
        Vector256<ulong> r3, int index, Vector256<byte> nibbleBits)
    {
        var bits = BitsPerByte(group[0] ^ r0, nibbleBits) + BitsPerByte(group[1] ^ r1, nibbleBits)
            + BitsPerByte(group[2] ^ r2, nibbleBits) + BitsPerByte(group[3] ^ r3, nibbleBits);
        var distances = Avx2.SumAbsoluteDifferences(bits, Vector256<byte>.Zero).AsUInt64();
        return ((distances << CentreBits) | Vector256.Create((ulong)(index * Lanes), (ulong)(index * Lanes + 1),
            (ulong)(index * Lanes + 2), (ulong)(index * Lanes + 3))).AsUInt32();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<byte> BitsPerByte(Vector256<ulong> value, Vector256<byte> nibbleBits)
    {
        var low = value.AsByte() & Vector256.Create((byte)0x0F);
        var high = Avx2.ShiftRightLogical(value.AsUInt16(), 4).AsByte() & Vector256.Create((byte)0x0F);
        return Avx2.Shuffle(nibbleBits, low) + Avx2.Shuffle(nibbleBits, high);
    }
}
