using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Platform.Media.Tracking;

/// <summary>
/// Frame features matched against one target's features alone, every pair measured: among many targets a frame
/// feature's nearest entry is often another target's, and the index's search misses more of a target's true matches
/// the more entries it holds, so a target with some votes is matched again on its own. A match is a frame feature
/// whose nearest feature of the target is near enough and clearly nearer than any of the target's features at other
/// spots. With 512-bit vector instructions eight of the target's features are measured at once, laid out word by word;
/// otherwise one after the other, with the same answers. Not thread-safe: each detector keeps its own.
/// </summary>
internal sealed class TargetMatches
{
    private const int Words = TargetFeatures.DescriptorBytes / sizeof(ulong);
    private const int Lanes = 8;

    /// <summary>Two features of one target this close (reference pixels) are views of the same spot at other scales.</summary>
    private const float SameSpotPixels = 6;

    /// <summary>The target's descriptors eight at a time, word by word: word w of feature 8b + k at (b * Words + w) * Lanes + k.</summary>
    private ulong[] _byWord = [];

    private ulong[] _distances = [];

    /// <summary>Measures one feature after the other even where eight at once could be: the plain way, which the vector way must agree with.</summary>
    internal bool OneByOne { get; init; }

    /// <summary>
    /// The matches of <paramref name="target"/> among the frame features of <paramref name="queries"/> (<see cref="Words"/>
    /// words each) whose <paramref name="asked"/> flag is set, into <paramref name="into"/> (cleared first): each feature's
    /// nearest feature of the target, when it is <paramref name="maxDistance"/> or nearer and every feature of the target
    /// at another spot is at least that distance over <paramref name="ratio"/>.
    /// </summary>
    public void Find(ReadOnlySpan<ulong> queries, ReadOnlySpan<bool> asked, TargetFeatures target, int maxDistance, double ratio,
        List<(int Query, int Point, int Distance)> into)
    {
        into.Clear();
        var entries = target.Count;
        if (entries == 0)
            return;
        var rows = MemoryMarshal.Cast<byte, ulong>(target.Descriptors);
        var vector = Avx512BW.IsSupported && !OneByOne;
        var blocks = (entries + Lanes - 1) / Lanes;
        if (_distances.Length < blocks * Lanes)
            _distances = new ulong[blocks * Lanes];
        if (vector)
            LayOut(rows, entries, blocks);
        for (var q = 0; q < asked.Length; q++)
        {
            if (!asked[q])
                continue;
            var query = queries.Slice(q * Words, Words);
            var (best, nearest) = vector ? MeasureAtOnce(query, entries, blocks) : MeasureOneByOne(query, rows, entries);
            if (best > maxDistance)
                continue;
            // A feature at another spot nearer than best / ratio makes the match ambiguous.
            if (Clear(target.Points, nearest, (int)Math.Ceiling(best / ratio), entries, vector))
                into.Add((q, nearest, best));
        }
    }

    private void LayOut(ReadOnlySpan<ulong> rows, int entries, int blocks)
    {
        if (_byWord.Length < blocks * Words * Lanes)
            _byWord = new ulong[blocks * Words * Lanes];
        for (var p = 0; p < entries; p++)
        {
            var at = p / Lanes * Words * Lanes + p % Lanes;
            for (var w = 0; w < Words; w++)
                _byWord[at + w * Lanes] = rows[p * Words + w];
        }
    }

    private (int Best, int Nearest) MeasureOneByOne(ReadOnlySpan<ulong> query, ReadOnlySpan<ulong> rows, int entries)
    {
        ulong q0 = query[0], q1 = query[1], q2 = query[2], q3 = query[3];
        var best = int.MaxValue;
        var nearest = -1;
        for (var p = 0; p < entries; p++)
        {
            var d = BitOperations.PopCount(q0 ^ rows[p * Words]) + BitOperations.PopCount(q1 ^ rows[p * Words + 1])
                + BitOperations.PopCount(q2 ^ rows[p * Words + 2]) + BitOperations.PopCount(q3 ^ rows[p * Words + 3]);
            _distances[p] = (ulong)d;
            if (d < best)
            {
                best = d;
                nearest = p;
            }
        }
        return (best, nearest);
    }

    /// <summary>As <see cref="MeasureOneByOne"/>, eight features at once: the nearest is the first of equally near ones.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private (int Best, int Nearest) MeasureAtOnce(ReadOnlySpan<ulong> query, int entries, int blocks)
    {
        var word0 = Vector512.Create(query[0]);
        var word1 = Vector512.Create(query[1]);
        var word2 = Vector512.Create(query[2]);
        var word3 = Vector512.Create(query[3]);
        var nibbleBits = NearestCentres.WideNibbleBits;
        ref var byWord = ref MemoryMarshal.GetArrayDataReference(_byWord);
        ref var distances = ref MemoryMarshal.GetArrayDataReference(_distances);
        // Distance and feature in one number, whose least is the nearest feature; places past the last feature count as far.
        var keys = Vector512.Create(ulong.MaxValue);
        var lane = Vector512.Create(0UL, 1, 2, 3, 4, 5, 6, 7);
        var end = Vector512.Create((ulong)entries);
        var far = Vector512.Create((ulong)int.MaxValue);
        for (var b = 0; b < blocks; b++)
        {
            ref var block = ref Unsafe.Add(ref byWord, b * Words * Lanes);
            var bits = NearestCentres.BitsPerByte(Vector512.LoadUnsafe(ref block) ^ word0, nibbleBits)
                + NearestCentres.BitsPerByte(Vector512.LoadUnsafe(ref block, Lanes) ^ word1, nibbleBits)
                + NearestCentres.BitsPerByte(Vector512.LoadUnsafe(ref block, 2 * Lanes) ^ word2, nibbleBits)
                + NearestCentres.BitsPerByte(Vector512.LoadUnsafe(ref block, 3 * Lanes) ^ word3, nibbleBits);
            var eight = Vector512.ConditionalSelect(Vector512.LessThan(lane, end),
                Avx512BW.SumAbsoluteDifferences(bits, Vector512<byte>.Zero).AsUInt64(), far);
            eight.StoreUnsafe(ref distances, (nuint)(b * Lanes));
            keys = Vector512.Min(keys, eight << 32 | lane);
            lane += Vector512.Create((ulong)Lanes);
        }
        var quarter = Vector256.Min(keys.GetLower(), keys.GetUpper());
        var eighth = Vector128.Min(quarter.GetLower(), quarter.GetUpper());
        var least = Math.Min(eighth.GetElement(0), eighth.GetElement(1));
        return ((int)(least >> 32), (int)(uint)least);
    }

    /// <summary>
    /// Whether no feature nearer than <paramref name="limit"/> lies at another spot than <paramref name="nearest"/>; the
    /// distances of <see cref="_distances"/> are scanned eight at once where the vector way measured them.
    /// </summary>
    private bool Clear(float[] points, int nearest, int limit, int entries, bool vector)
    {
        float x = points[nearest * 2], y = points[nearest * 2 + 1];
        bool Elsewhere(int p)
        {
            var dx = points[p * 2] - x;
            var dy = points[p * 2 + 1] - y;
            return dx * dx + dy * dy >= SameSpotPixels * SameSpotPixels;
        }
        if (!vector)
        {
            for (var p = 0; p < entries; p++)
            {
                if (_distances[p] < (ulong)limit && Elsewhere(p))
                    return false;
            }
            return true;
        }
        var bound = Vector512.Create((ulong)limit);
        ref var distances = ref MemoryMarshal.GetArrayDataReference(_distances);
        for (var b = 0; b * Lanes < entries; b++)
        {
            var near = (uint)Vector512.LessThan(Vector512.LoadUnsafe(ref distances, (nuint)(b * Lanes)), bound).ExtractMostSignificantBits();
            for (; near != 0; near &= near - 1)
            {
                if (Elsewhere(b * Lanes + BitOperations.TrailingZeroCount(near)))
                    return false;
            }
        }
        return true;
    }
}
