using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Platform.Media.Tracking;

/// <summary>
/// Nearest-neighbour index over 256-bit binary descriptors: a few trees, each splitting the descriptors
/// recursively around randomly chosen descriptors as centres, searched best-bin-first across all trees with a
/// fixed budget of compared descriptors. Unlike hashing on fixed bits, the splits follow the data, so ORB's
/// uneven, correlated bits cannot pile most descriptors into one bucket, and a query's work stays bounded however
/// many targets are loaded. Each tree keeps its own copy of the descriptors in leaf order, so a leaf is one
/// contiguous read rather than a cache miss per descriptor, and a node's children share one record, their centres
/// side by side word by word and then their ways in, so choosing among them reads one stretch of memory and, with
/// 512-bit vector instructions, measures eight children at once, as it does eight rows of a leaf. Immutable once built; any number of threads may
/// query it, each with its own <see cref="Scratch"/>.
/// </summary>
internal sealed class DescriptorIndex
{
    private const int Trees = 4;
    private const int Branching = NearestCentres.Count;
    private const int ChildBits = NearestCentres.CentreBits;
    private const int LeafSize = 48;
    private const int Words = TargetFeatures.DescriptorBytes / 8;

    /// <summary>
    /// The record of an inner node's children: word w of child k's centre at w * <see cref="Branching"/> + k (so one
    /// vector holds a word of eight children), then each child's way in (see <see cref="LeafWay"/>). Unused places
    /// hold zeros.
    /// </summary>
    private const int ChildrenWords = (Words + 1) * Branching;

    /// <summary>Eight 64-bit lanes: half a node's children.</summary>
    private const int Lanes = Branching / 2;

    /// <summary>
    /// Marks a leaf's way in: its first and end row. Any other way in is an inner node's children record and child count.
    /// The search queues ways in rather than nodes, so a branch taken later needs no look at its node first.
    /// </summary>
    private const ulong LeafWay = 1UL << 63;

    private const int CacheLine = 64;

    /// <summary>Branches farther than this beyond the closest one are not worth a later visit.</summary>
    private const int BranchSlack = 14;

    /// <summary>Two entries of one target this close (reference pixels) are views of the same point at other scales.</summary>
    private const float SameSpotPixels = 6;

    /// <summary>Leaf descriptors compared per query at most; the cap on per-query work.</summary>
    public const int MaxChecks = 256;

    /// <summary>
    /// A budget of about what walking each tree down once compares (a leaf holds up to <see cref="LeafSize"/>), so few
    /// branches left for later are taken: a quicker, rougher answer, for queries many enough that a card's features
    /// missed here are made up for by its others.
    /// </summary>
    public const int DescentChecks = 128;

    private readonly int[] _owner;
    private readonly int[] _point;

    /// <summary>
    /// Every tree's entries, one tree after the other, each in its leaf order, with what telling views of one spot
    /// apart needs: a leaf's comparisons read them in sequence rather than looking up each entry's target and spot.
    /// </summary>
    private readonly LeafEntry[] _leaves;

    /// <summary>The descriptors of <see cref="_leaves"/>, in the same order.</summary>
    private readonly ulong[] _rows;

    private readonly ulong[] _children;
    private readonly ulong[] _rootWays = new ulong[Trees];

    /// <summary>
    /// Measures a node's children and a leaf's rows one after the other even where eight at once could be: the plain
    /// way, which the vector way must agree with.
    /// </summary>
    internal bool OneByOne { get; init; }

    /// <summary>Queries walked at once (see <see cref="NearestOfEach"/>): enough for their memory loads to overlap.</summary>
    private const int Interleaved = 8;

    /// <summary>Per-thread search state: each interleaved query's walk and the branches it still has to visit.</summary>
    public sealed class Scratch
    {
        internal readonly Walk[] Walks = new Walk[Interleaved];
        internal readonly BranchQueue[] Branches = [.. Enumerable.Range(0, Interleaved).Select(_ => new BranchQueue())];
    }

    /// <param name="targets">Each target's descriptors; an entry remembers its target's position in this list.</param>
    // Building runs once a load, mostly in a few long loops: compiled fully at once, not first unoptimised.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public DescriptorIndex(IReadOnlyList<TargetFeatures> targets)
    {
        var count = targets.Sum(t => t.Count);
        var descriptors = GC.AllocateUninitializedArray<ulong>(count * Words);
        _owner = new int[count];
        _point = new int[count];
        var spots = new float[count * 2];
        var at = 0;
        for (var t = 0; t < targets.Count; t++)
        {
            MemoryMarshal.Cast<byte, ulong>(targets[t].Descriptors).CopyTo(descriptors.AsSpan(at * Words));
            targets[t].Points.CopyTo(spots, at * 2);
            for (var p = 0; p < targets[t].Count; p++, at++)
            {
                _owner[at] = t;
                _point[at] = p;
            }
        }

        var builder = new TreeBuilder(descriptors, new Random(20240611));
        var order = GC.AllocateUninitializedArray<int>(Trees * count);
        _rows = GC.AllocateUninitializedArray<ulong>(Trees * count * Words);
        for (var tree = 0; tree < Trees; tree++)
            _rootWays[tree] = builder.Build(order.AsSpan(tree * count, count), _rows.AsSpan(tree * count * Words, count * Words), tree * count);
        _children = builder.Children();
        _leaves = GC.AllocateUninitializedArray<LeafEntry>(order.Length);
        for (var i = 0; i < order.Length; i++)
        {
            var entry = order[i];
            _leaves[i] = new LeafEntry(entry, _owner[entry], spots[entry * 2], spots[entry * 2 + 1]);
        }
    }

    public int Count => _owner.Length;

    /// <summary>Target (position in the list given at construction) and point index of an entry.</summary>
    public (int Target, int Point) Entry(int entry) => (_owner[entry], _point[entry]);

    /// <summary>
    /// Nearest entry to <paramref name="query"/> found within the search budget, and the distance of the nearest
    /// entry that is not a view of the same target point (another target, or the same target far from it).
    /// -1 when the index is empty.
    /// </summary>
    public (int Entry, int Distance, int SecondDistance) Nearest(ReadOnlySpan<ulong> query, Scratch scratch)
    {
        var one = (Span<Match>)stackalloc Match[1];
        NearestOfEach(query, one, scratch);
        return (one[0].Entry, one[0].Distance, one[0].SecondDistance);
    }

    /// <summary>A query's answer (see <see cref="Nearest"/>).</summary>
    public readonly record struct Match(int Entry, int Distance, int SecondDistance);

    /// <summary>
    /// <see cref="Nearest"/> for each query of <paramref name="queries"/> (<see cref="Words"/> words each) into
    /// <paramref name="results"/>, the same answers as one by one. A query waits on memory at every node and leaf it
    /// reads: several are walked in turns, one step each, and each step asks for what its next one reads, so the loads
    /// of one query arrive while the others are served. <paramref name="checks"/>: leaf descriptors compared a query at most
    /// once each tree was walked down.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void NearestOfEach(ReadOnlySpan<ulong> queries, Span<Match> results, Scratch scratch, int checks = MaxChecks)
    {
        var count = queries.Length / Words;
        if (Count == 0)
        {
            results[..count].Fill(new Match(-1, int.MaxValue, int.MaxValue));
            return;
        }
        var walks = scratch.Walks;
        var next = 0;
        var active = 0;
        for (var w = 0; w < Interleaved; w++)
        {
            if (next < count)
            {
                Start(ref walks[w], next++, checks, scratch.Branches[w]);
                active++;
            }
            else
                walks[w].Query = -1;
        }
        while (active > 0)
        {
            for (var w = 0; w < Interleaved; w++)
            {
                ref var walk = ref walks[w];
                if (walk.Query < 0 || Step(ref walk, queries.Slice(walk.Query * Words, Words), scratch.Branches[w]))
                    continue;
                results[walk.Query] = new Match(walk.Best.Entry, walk.BestDistance, walk.Second);
                if (next < count)
                    Start(ref walk, next++, checks, scratch.Branches[w]);
                else
                {
                    walk.Query = -1;
                    active--;
                }
            }
        }
    }

    /// <summary>An entry in leaf order: its number, its target and its spot on the reference (pixels).</summary>
    internal readonly record struct LeafEntry(int Entry, int Target, float X, float Y);

    /// <summary>One query's search so far: where it goes next, the nearest entries met and the leaf rows compared.</summary>
    internal struct Walk
    {
        public int Query;
        public ulong Way;
        public int NextRoot;
        public LeafEntry Best;
        public int BestDistance;
        public int Second;
        public int Checks;
        public int Budget;
    }

    private void Start(ref Walk walk, int query, int budget, BranchQueue branches)
    {
        branches.Clear();
        walk = new Walk { Query = query, Way = _rootWays[0], NextRoot = 1, Best = new LeafEntry(-1, -1, 0, 0), BestDistance = int.MaxValue, Second = int.MaxValue, Budget = budget };
    }

    /// <summary>
    /// One step of a walk: a node, where it goes on to the closest child and leaves the near other branches for later, or
    /// a leaf, whose rows it compares before it starts down the next tree or takes the nearest branch left. Each tree is
    /// walked down first; then branches are taken until the budget is spent. False when the walk is over.
    /// </summary>
    // Compiled fully from the first call: unoptimised, the vector steps cost several times the plain ones.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Step(ref Walk walk, ReadOnlySpan<ulong> query, BranchQueue branches)
    {
        ulong q0 = query[0], q1 = query[1], q2 = query[2], q3 = query[3];
        var way = walk.Way;
        if ((way & LeafWay) == 0)
        {
            var distances = (Span<ulong>)stackalloc ulong[Branching];
            var children = (int)(way >> 32);
            ref var record = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_children), (int)(uint)way * ChildrenWords);
            var (closest, later) = Avx512BW.IsSupported && !OneByOne
                ? ChildrenAtOnce(q0, q1, q2, q3, ref record, children, distances)
                : ChildrenOneAfterAnother(q0, q1, q2, q3, ref record, children, distances);
            var nearest = closest & (Branching - 1);
            ref var ways = ref Unsafe.Add(ref record, Words * Branching);
            walk.Way = Unsafe.Add(ref ways, nearest);
            Prefetch(walk.Way);
            for (later &= ~(1u << nearest); later != 0; later &= later - 1)
            {
                var k = BitOperations.TrailingZeroCount(later);
                branches.Enqueue(Unsafe.Add(ref ways, k), (int)distances[k]);
            }
            return true;
        }
        var start = (int)(uint)way;
        var end = (int)((way & ~LeafWay) >> 32);
        ref var row = ref MemoryMarshal.GetArrayDataReference(_rows);
        var i = start;
        if (Avx512BW.IsSupported && !OneByOne)
        {
            // Eight rows measured at once; only the few nearer than the second nearest so far are looked at one by one.
            var twice = Vector512.Create(q0, q1, q2, q3, q0, q1, q2, q3);
            var distances = (Span<ulong>)stackalloc ulong[Lanes];
            for (; i + Lanes <= end; i += Lanes)
            {
                var eight = EightRows(ref Unsafe.Add(ref row, i * Words), twice);
                var near = (uint)Vector512.LessThan(eight, Vector512.Create((ulong)walk.Second)).ExtractMostSignificantBits();
                if (near == 0)
                    continue;
                eight.StoreUnsafe(ref MemoryMarshal.GetReference(distances));
                for (; near != 0; near &= near - 1)
                {
                    var k = BitOperations.TrailingZeroCount(near);
                    Meet(ref walk, i + k, (int)distances[k]);
                }
            }
        }
        for (; i < end; i++)
            Meet(ref walk, i, Distance(q0, q1, q2, q3, ref Unsafe.Add(ref row, i * Words)));
        walk.Checks += end - start;
        if (walk.NextRoot < Trees)
        {
            walk.Way = _rootWays[walk.NextRoot++];
            return true;
        }
        if (walk.Checks >= walk.Budget || !branches.TryDequeue(out var branch))
            return false;
        walk.Way = branch;
        Prefetch(branch);
        return true;
    }

    /// <summary>Takes leaf row <paramref name="i"/>, at <paramref name="d"/> from the query, into the nearest entries met.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Meet(ref Walk walk, int i, int d)
    {
        if (d >= walk.Second)
            return;
        ref readonly var entry = ref _leaves[i];
        if (entry.Entry == walk.Best.Entry)
            return;
        if (d < walk.BestDistance)
        {
            if (walk.Best.Entry >= 0 && !SameSpot(walk.Best, entry))
                walk.Second = walk.BestDistance;
            walk.Best = entry;
            walk.BestDistance = d;
        }
        else if (!SameSpot(walk.Best, entry))
            walk.Second = d;
    }

    /// <summary>
    /// The children of a node (its record at <paramref name="record"/>) measured one after the other: each one's distance
    /// into <paramref name="distances"/>, the closest as distance and child in one number (the first of equally close
    /// ones), and, as bits in child order, the children worth a later visit, the closest among them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static (int Closest, uint Later) ChildrenOneAfterAnother(ulong q0, ulong q1, ulong q2, ulong q3, ref ulong record, int children,
        Span<ulong> distances)
    {
        // Distance and child in one number, whose least is the closest child: which child is closest so far would be
        // guessed wrong a few times a node, at a pipeline's refill each.
        var closest = int.MaxValue;
        for (var k = 0; k < children; k++)
        {
            ref var centre = ref Unsafe.Add(ref record, k);
            var d = BitOperations.PopCount(q0 ^ centre) + BitOperations.PopCount(q1 ^ Unsafe.Add(ref centre, Branching))
                + BitOperations.PopCount(q2 ^ Unsafe.Add(ref centre, 2 * Branching)) + BitOperations.PopCount(q3 ^ Unsafe.Add(ref centre, 3 * Branching));
            distances[k] = (ulong)d;
            closest = Math.Min(closest, d << ChildBits | k);
        }
        // The branches worth a later visit as bits: whether one is would be as hard to guess.
        var limit = (ulong)((closest >> ChildBits) + BranchSlack);
        var later = 0u;
        for (var k = 0; k < children; k++)
            later |= (distances[k] <= limit ? 1u : 0u) << k;
        return (closest, later);
    }

    /// <summary>As <see cref="ChildrenOneAfterAnother"/>, eight children at once, bits counted a byte at a time.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static (int Closest, uint Later) ChildrenAtOnce(ulong q0, ulong q1, ulong q2, ulong q3, ref ulong record, int children,
        Span<ulong> distances)
    {
        var word0 = Vector512.Create(q0);
        var word1 = Vector512.Create(q1);
        var word2 = Vector512.Create(q2);
        var word3 = Vector512.Create(q3);
        var low = HalfDistances(ref record, word0, word1, word2, word3);
        var high = HalfDistances(ref Unsafe.Add(ref record, Lanes), word0, word1, word2, word3);
        var lowChild = Vector512.Create(0UL, 1, 2, 3, 4, 5, 6, 7);
        var highChild = lowChild + Vector512.Create((ulong)Lanes);
        var count = Vector512.Create((ulong)children);
        var none = Vector512.Create(ulong.MaxValue);
        var keys = Vector512.Min(
            Vector512.ConditionalSelect(Vector512.LessThan(lowChild, count), (low << ChildBits) | lowChild, none),
            Vector512.ConditionalSelect(Vector512.LessThan(highChild, count), (high << ChildBits) | highChild, none));
        var quarter = Vector256.Min(keys.GetLower(), keys.GetUpper());
        var eighth = Vector128.Min(quarter.GetLower(), quarter.GetUpper());
        var closest = (int)Math.Min(eighth.GetElement(0), eighth.GetElement(1));
        var limit = Vector512.Create((ulong)((closest >> ChildBits) + BranchSlack));
        var later = (uint)(Vector512.LessThanOrEqual(low, limit).ExtractMostSignificantBits()
            | Vector512.LessThanOrEqual(high, limit).ExtractMostSignificantBits() << Lanes) & ((1u << children) - 1);
        low.StoreUnsafe(ref MemoryMarshal.GetReference(distances));
        high.StoreUnsafe(ref MemoryMarshal.GetReference(distances), Lanes);
        return (closest, later);
    }

    /// <summary>Distances to the query (twice over, one copy a row) of the eight leaf rows from <paramref name="rows"/> on.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector512<ulong> EightRows(ref ulong rows, Vector512<ulong> twice)
    {
        // Each sum covers one word of one row: words 0-3 of a row lie in lanes 0-3 or 4-7 of its pair's vector.
        var first = Avx512BW.SumAbsoluteDifferences(BitsPerByte(Vector512.LoadUnsafe(ref rows) ^ twice), Vector512<byte>.Zero).AsUInt64();
        var second = Avx512BW.SumAbsoluteDifferences(BitsPerByte(Vector512.LoadUnsafe(ref rows, 2 * Words) ^ twice), Vector512<byte>.Zero).AsUInt64();
        var third = Avx512BW.SumAbsoluteDifferences(BitsPerByte(Vector512.LoadUnsafe(ref rows, 4 * Words) ^ twice), Vector512<byte>.Zero).AsUInt64();
        var fourth = Avx512BW.SumAbsoluteDifferences(BitsPerByte(Vector512.LoadUnsafe(ref rows, 6 * Words) ^ twice), Vector512<byte>.Zero).AsUInt64();
        // Adjacent words added twice over: four words a row, then one sum a row, in row order.
        var even = Vector512.Create(0UL, 2, 4, 6, 8, 10, 12, 14);
        var odd = Vector512.Create(1UL, 3, 5, 7, 9, 11, 13, 15);
        var pairsFront = Avx512F.PermuteVar8x64x2(first, even, second) + Avx512F.PermuteVar8x64x2(first, odd, second);
        var pairsBack = Avx512F.PermuteVar8x64x2(third, even, fourth) + Avx512F.PermuteVar8x64x2(third, odd, fourth);
        return Avx512F.PermuteVar8x64x2(pairsFront, even, pairsBack) + Avx512F.PermuteVar8x64x2(pairsFront, odd, pairsBack);
    }

    /// <summary>Distances to the query (its words broadcast) of the eight children whose first centre words start at <paramref name="centres"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector512<ulong> HalfDistances(ref ulong centres, Vector512<ulong> word0, Vector512<ulong> word1, Vector512<ulong> word2,
        Vector512<ulong> word3)
    {
        var bits = BitsPerByte(Vector512.LoadUnsafe(ref centres) ^ word0)
            + BitsPerByte(Vector512.LoadUnsafe(ref centres, Branching) ^ word1)
            + BitsPerByte(Vector512.LoadUnsafe(ref centres, 2 * Branching) ^ word2)
            + BitsPerByte(Vector512.LoadUnsafe(ref centres, 3 * Branching) ^ word3);
        return Avx512BW.SumAbsoluteDifferences(bits, Vector512<byte>.Zero).AsUInt64();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector512<byte> BitsPerByte(Vector512<ulong> value) => NearestCentres.BitsPerByte(value, NearestCentres.WideNibbleBits);

    /// <summary>Asks for what a step along <paramref name="way"/> reads: the node's children or the leaf's rows and entries.</summary>
    private void Prefetch(ulong way)
    {
        var first = (int)(uint)way;
        if ((way & LeafWay) == 0)
        {
            Prefetch(ref _children[first * ChildrenWords], ChildrenWords);
            return;
        }
        var rows = (int)((way & ~LeafWay) >> 32) - first;
        Prefetch(ref _rows[first * Words], rows * Words);
        Prefetch(ref Unsafe.As<LeafEntry, ulong>(ref _leaves[first]), rows * Unsafe.SizeOf<LeafEntry>() / sizeof(ulong));
    }

    /// <summary>Asks for <paramref name="words"/> words from <paramref name="from"/> on to be brought into the cache.</summary>
    private static unsafe void Prefetch(ref ulong from, int words)
    {
        if (!Sse.IsSupported)
            return;
        // A stale address (the array moved) is harmless: a prefetch never faults.
        var at = (byte*)Unsafe.AsPointer(ref from);
        for (var offset = 0; offset < words * sizeof(ulong); offset += CacheLine)
            Sse.Prefetch0(at + offset);
    }

    private static bool SameSpot(in LeafEntry a, in LeafEntry b)
    {
        if (a.Target != b.Target)
            return false;
        var dx = a.X - b.X;
        var dy = a.Y - b.Y;
        return dx * dx + dy * dy < SameSpotPixels * SameSpotPixels;
    }

    private static int Distance(ulong q0, ulong q1, ulong q2, ulong q3, ref ulong row) =>
        BitOperations.PopCount(q0 ^ row) + BitOperations.PopCount(q1 ^ Unsafe.Add(ref row, 1))
        + BitOperations.PopCount(q2 ^ Unsafe.Add(ref row, 2)) + BitOperations.PopCount(q3 ^ Unsafe.Add(ref row, 3));

    /// <summary>Builds the trees' children records (see <see cref="ChildrenWords"/>), all trees in one list.</summary>
    private sealed class TreeBuilder(ulong[] descriptors, Random random)
    {
        private readonly List<ulong> _children = [];
        private static readonly ulong[] NoChildren = new ulong[ChildrenWords];

        // A split sorts its range into the other pair of arrays, and the next level splits from there: ranges go back
        // and forth between a tree's own arrays and these instead of being copied back after every split. Shared by
        // all trees.
        private readonly int[] _otherWork = GC.AllocateUninitializedArray<int>(descriptors.Length / Words);
        private readonly ulong[] _otherRows = GC.AllocateUninitializedArray<ulong>(descriptors.Length);
        private readonly int[] _assigned = GC.AllocateUninitializedArray<int>(descriptors.Length / Words);

        public ulong[] Children() => [.. _children];

        /// <summary>
        /// Builds one tree over all entries into <paramref name="work"/> (entries in leaf order) and
        /// <paramref name="rows"/> (their descriptors), which sit at <paramref name="offset"/> in the index's rows;
        /// returns the way into its root. The descriptors move along with their entries while splitting, so every pass
        /// reads them in sequence instead of jumping across all of them.
        /// </summary>
        public ulong Build(Span<int> work, Span<ulong> rows, int offset)
        {
            for (var i = 0; i < work.Length; i++)
                work[i] = i;
            descriptors.CopyTo(rows);
            return Split(work, rows, false, 0, work.Length, offset);
        }

        /// <summary>
        /// Splits the range [<paramref name="start"/>, <paramref name="end"/>), which lives in the tree's own arrays
        /// (<paramref name="work"/>, <paramref name="rows"/>) or, when <paramref name="moved"/>, in the other pair at
        /// the same positions. A leaf always ends up in the tree's own arrays. Returns the way into the range's node.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private ulong Split(Span<int> work, Span<ulong> rows, bool moved, int start, int end, int offset)
        {
            var count = end - start;
            var hereWork = moved ? _otherWork.AsSpan() : work;
            var hereRows = moved ? _otherRows.AsSpan() : rows;
            var leaf = (uint)(offset + start) | (ulong)(uint)(offset + end) << 32 | LeafWay;
            if (count <= LeafSize)
            {
                KeepLeaf(work, rows, moved, start, end);
                return leaf;
            }
            var centreRows = (Span<ulong>)stackalloc ulong[Branching * Words];
            for (var k = 0; k < Branching; k++)
            {
                // Partial shuffle: the first entries of the range become distinct random centres.
                var pick = start + k + random.Next(count - k);
                (hereWork[start + k], hereWork[pick]) = (hereWork[pick], hereWork[start + k]);
                for (var w = 0; w < Words; w++)
                    (hereRows[(start + k) * Words + w], hereRows[pick * Words + w]) = (hereRows[pick * Words + w], hereRows[(start + k) * Words + w]);
                hereRows.Slice((start + k) * Words, Words).CopyTo(centreRows[(k * Words)..]);
            }
            var sizes = new int[Branching];
            NearestCentres.Assign(hereRows[(start * Words)..(end * Words)], centreRows, _assigned.AsSpan(start, count), sizes);
            // Identical descriptors cannot be split further: such a node stays one (large) leaf.
            if (sizes.Max() == count)
            {
                KeepLeaf(work, rows, moved, start, end);
                return leaf;
            }
            var fill = new int[Branching];
            fill[0] = start;
            for (var k = 1; k < Branching; k++)
                fill[k] = fill[k - 1] + sizes[k - 1];
            var thereWork = moved ? work : _otherWork.AsSpan();
            // A descriptor is exactly one 256-bit vector: moved as one, not as a slice copy.
            var from = MemoryMarshal.Cast<ulong, Vector256<ulong>>(hereRows);
            var to = MemoryMarshal.Cast<ulong, Vector256<ulong>>(moved ? rows : _otherRows.AsSpan());
            for (var i = start; i < end; i++)
            {
                var at = fill[_assigned[i]]++;
                thereWork[at] = hereWork[i];
                to[at] = from[i];
            }

            // The children that got entries, side by side in one record.
            var record = _children.Count / ChildrenWords;
            _children.AddRange(NoChildren);
            var children = 0;
            for (var k = 0; k < Branching; k++)
            {
                if (sizes[k] == 0)
                    continue;
                for (var w = 0; w < Words; w++)
                    _children[record * ChildrenWords + w * Branching + children] = centreRows[k * Words + w];
                children++;
            }
            var child = 0;
            for (var k = 0; k < Branching; k++)
            {
                if (sizes[k] > 0)
                    _children[record * ChildrenWords + Words * Branching + child++] = Split(work, rows, !moved, fill[k] - sizes[k], fill[k], offset);
            }
            return (uint)record | (ulong)(uint)children << 32;
        }

        /// <summary>Brings a finished leaf into the tree's own arrays, if it is not there yet.</summary>
        private void KeepLeaf(Span<int> work, Span<ulong> rows, bool moved, int start, int end)
        {
            if (!moved)
                return;
            _otherWork.AsSpan(start, end - start).CopyTo(work[start..]);
            _otherRows.AsSpan(start * Words, (end - start) * Words).CopyTo(rows[(start * Words)..]);
        }
    }
}
