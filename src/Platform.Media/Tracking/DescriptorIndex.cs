using System.Numerics;
using System.Runtime.InteropServices;

namespace Platform.Media.Tracking;

/// <summary>
/// Locality-sensitive hashing over 256-bit binary descriptors: each table hashes a fixed random choice of
/// bits, so a query only compares against the descriptors that share a bucket with it in some table instead
/// of every descriptor of every target. Built once per set of targets; immutable afterwards, so any number of
/// threads may query it.
/// </summary>
internal sealed class DescriptorIndex
{
    private const int Tables = 12;
    private const int KeyBits = 13;
    private const int Words = TargetFeatures.DescriptorBytes / 8;

    private readonly ulong[] _descriptors;
    private readonly int[] _owner;
    private readonly int[] _point;
    private readonly int[][] _bits;
    private readonly int[][] _bucketStart;
    private readonly int[][] _bucketEntries;

    /// <param name="targets">Each target's descriptors; an entry remembers its target's position in this list.</param>
    public DescriptorIndex(IReadOnlyList<TargetFeatures> targets)
    {
        var count = targets.Sum(t => t.Count);
        _descriptors = new ulong[count * Words];
        _owner = new int[count];
        _point = new int[count];
        var at = 0;
        for (var t = 0; t < targets.Count; t++)
        {
            MemoryMarshal.Cast<byte, ulong>(targets[t].Descriptors).CopyTo(_descriptors.AsSpan(at * Words));
            for (var p = 0; p < targets[t].Count; p++, at++)
            {
                _owner[at] = t;
                _point[at] = p;
            }
        }

        var random = new Random(20240611);
        var balanced = BalancedBits(count, random);
        _bits = new int[Tables][];
        _bucketStart = new int[Tables][];
        _bucketEntries = new int[Tables][];
        for (var table = 0; table < Tables; table++)
        {
            _bits[table] = balanced.Skip(table * KeyBits).Take(KeyBits).ToArray();
            var keys = new int[count];
            var starts = new int[(1 << KeyBits) + 1];
            for (var i = 0; i < count; i++)
            {
                keys[i] = Key(_descriptors.AsSpan(i * Words, Words), _bits[table]);
                starts[keys[i] + 1]++;
            }
            for (var b = 0; b < 1 << KeyBits; b++)
                starts[b + 1] += starts[b];
            var fill = (int[])starts.Clone();
            var entries = new int[count];
            for (var i = 0; i < count; i++)
                entries[fill[keys[i]]++] = i;
            _bucketStart[table] = starts;
            _bucketEntries[table] = entries;
        }
    }

    public int Count => _owner.Length;

    /// <summary>Target (position in the list given at construction) and point index of an entry.</summary>
    public (int Target, int Point) Entry(int entry) => (_owner[entry], _point[entry]);

    /// <summary>
    /// Nearest entry to <paramref name="query"/> and the distance of the nearest entry that is not a view of the
    /// same target point (another target, or the same target far from it). -1 when no bucket holds anything.
    /// <paramref name="seen"/> is the caller's scratch array of <see cref="Count"/> stamps, so an entry met in
    /// several tables is compared once; <paramref name="stamp"/> must differ from call to call.
    /// </summary>
    public (int Entry, int Distance, int SecondDistance) Nearest(ReadOnlySpan<ulong> query, int[] seen, int stamp,
        Func<int, int, bool> sameSpot)
    {
        var best = -1;
        var bestDistance = int.MaxValue;
        var second = int.MaxValue;
        for (var table = 0; table < Tables; table++)
        {
            var key = Key(query, _bits[table]);
            var starts = _bucketStart[table];
            var entries = _bucketEntries[table];
            for (var i = starts[key]; i < starts[key + 1]; i++)
            {
                var entry = entries[i];
                if (seen[entry] == stamp)
                    continue;
                seen[entry] = stamp;
                var d = Distance(query, entry);
                if (d < bestDistance)
                {
                    if (best >= 0 && !sameSpot(best, entry))
                        second = bestDistance;
                    best = entry;
                    bestDistance = d;
                }
                else if (d < second && !sameSpot(best, entry))
                    second = d;
            }
        }
        return (best, bestDistance, second);
    }

    /// <summary>
    /// ORB bits are far from even (some are almost always 0): keys made of them would pile most descriptors into
    /// a few buckets. Keys use the bits closest to an even split in the loaded descriptors, each bit in one table.
    /// </summary>
    private int[] BalancedBits(int count, Random random)
    {
        var ones = new int[256];
        var step = Math.Max(1, count / 20_000);
        var sampled = 0;
        for (var i = 0; i < count; i += step, sampled++)
        {
            for (var bit = 0; bit < 256; bit++)
                ones[bit] += (int)((_descriptors[i * Words + (bit >> 6)] >> (bit & 63)) & 1);
        }
        var total = Math.Max(1, sampled);
        return Enumerable.Range(0, 256)
            .OrderBy(bit => Math.Abs(ones[bit] / (double)total - 0.5))
            .Take(Tables * KeyBits)
            .OrderBy(_ => random.Next())
            .ToArray();
    }

    private int Distance(ReadOnlySpan<ulong> query, int entry)
    {
        var row = _descriptors.AsSpan(entry * Words, Words);
        return BitOperations.PopCount(query[0] ^ row[0]) + BitOperations.PopCount(query[1] ^ row[1])
            + BitOperations.PopCount(query[2] ^ row[2]) + BitOperations.PopCount(query[3] ^ row[3]);
    }

    private static int Key(ReadOnlySpan<ulong> descriptor, int[] bits)
    {
        var key = 0;
        for (var i = 0; i < bits.Length; i++)
            key |= (int)((descriptor[bits[i] >> 6] >> (bits[i] & 63)) & 1) << i;
        return key;
    }
}
