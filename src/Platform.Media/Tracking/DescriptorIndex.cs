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
/// contiguous read rather than a cache miss per descriptor, and a node's centre and links share one record, so
/// choosing among a node's children reads one stretch of memory. Immutable once built; any number of threads may
/// query it, each with its own <see cref="Scratch"/>.
/// </summary>
internal sealed class DescriptorIndex
{
    private const int Trees = 4;
    private const int Branching = NearestCentres.Count;
    private const int ChildBits = NearestCentres.CentreBits;
    private const int LeafSize = 48;
    private const int Words = TargetFeatures.DescriptorBytes / 8;

    /// <summary>A node's record: its centre's words, then its way in (see <see cref="LeafWay"/>).</summary>
    private const int NodeWords = Words + 1;

    /// <summary>
    /// Marks a leaf's way in: its first and end row. Any other way in is an inner node's first child and child count.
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

    private readonly int[] _owner;
    private readonly int[] _point;

    /// <summary>
    /// Every tree's entries, one tree after the other, each in its leaf order, with what telling views of one spot
    /// apart needs: a leaf's comparisons read them in sequence rather than looking up each entry's target and spot.
    /// </summary>
    private readonly LeafEntry[] _leaves;

    /// <summary>The descriptors of <see cref="_leaves"/>, in the same order.</summary>
    private readonly ulong[] _rows;

    private readonly ulong[] _nodes;
    private readonly int[] _roots = new int[Trees];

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
            _roots[tree] = builder.Build(order.AsSpan(tree * count, count), _rows.AsSpan(tree * count * Words, count * Words), tree * count);
        _nodes = builder.Nodes();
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
    /// of one query arrive while the others are served.
    /// </summary>
    public void NearestOfEach(ReadOnlySpan<ulong> queries, Span<Match> results, Scratch scratch)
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
                Start(ref walks[w], next++, scratch.Branches[w]);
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
                    Start(ref walk, next++, scratch.Branches[w]);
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
    }

    private void Start(ref Walk walk, int query, BranchQueue branches)
    {
        branches.Clear();
        walk = new Walk { Query = query, Way = RootWay(0), NextRoot = 1, Best = new LeafEntry(-1, -1, 0, 0), BestDistance = int.MaxValue, Second = int.MaxValue };
    }

    private ulong RootWay(int tree) => _nodes[_roots[tree] * NodeWords + Words];

    /// <summary>
    /// One step of a walk: a node, where it goes on to the closest child and leaves the near other branches for later, or
    /// a leaf, whose rows it compares before it starts down the next tree or takes the nearest branch left. Each tree is
    /// walked down first; then branches are taken until the budget is spent. False when the walk is over.
    /// </summary>
    private bool Step(ref Walk walk, ReadOnlySpan<ulong> query, BranchQueue branches)
    {
        ulong q0 = query[0], q1 = query[1], q2 = query[2], q3 = query[3];
        var way = walk.Way;
        if ((way & LeafWay) == 0)
        {
            var distances = (Span<int>)stackalloc int[Branching];
            var first = (int)(uint)way;
            var children = (int)(way >> 32);
            ref var child = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_nodes), first * NodeWords);
            // Distance and child in one number, whose least is the closest child (the first of equally close ones): which
            // child is closest so far would be guessed wrong a few times a node, at a pipeline's refill each.
            var closest = int.MaxValue;
            for (var k = 0; k < children; k++)
            {
                distances[k] = Distance(q0, q1, q2, q3, ref Unsafe.Add(ref child, k * NodeWords));
                closest = Math.Min(closest, distances[k] << ChildBits | k);
            }
            var nearest = closest & (Branching - 1);
            walk.Way = Unsafe.Add(ref child, nearest * NodeWords + Words);
            Prefetch(walk.Way);
            // The branches worth a later visit as bits, in child order: whether one is would be as hard to guess.
            var limit = (closest >> ChildBits) + BranchSlack;
            var later = 0u;
            for (var k = 0; k < children; k++)
                later |= (distances[k] <= limit ? 1u : 0u) << k;
            for (later &= ~(1u << nearest); later != 0; later &= later - 1)
            {
                var k = BitOperations.TrailingZeroCount(later);
                branches.Enqueue(Unsafe.Add(ref child, k * NodeWords + Words), distances[k]);
            }
            return true;
        }
        var start = (int)(uint)way;
        var end = (int)((way & ~LeafWay) >> 32);
        ref var row = ref MemoryMarshal.GetArrayDataReference(_rows);
        for (var i = start; i < end; i++)
        {
            var d = Distance(q0, q1, q2, q3, ref Unsafe.Add(ref row, i * Words));
            if (d >= walk.Second)
                continue;
            ref readonly var entry = ref _leaves[i];
            if (entry.Entry == walk.Best.Entry)
                continue;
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
        walk.Checks += end - start;
        if (walk.NextRoot < Trees)
        {
            walk.Way = RootWay(walk.NextRoot++);
            return true;
        }
        if (walk.Checks >= MaxChecks || !branches.TryDequeue(out var branch))
            return false;
        walk.Way = branch;
        Prefetch(branch);
        return true;
    }

    /// <summary>Asks for what a step along <paramref name="way"/> reads: the node's children or the leaf's rows and entries.</summary>
    private void Prefetch(ulong way)
    {
        var first = (int)(uint)way;
        if ((way & LeafWay) == 0)
        {
            Prefetch(ref _nodes[first * NodeWords], (int)(way >> 32) * NodeWords);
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

    /// <summary>Builds the trees' node records, all trees in one list; a node's children are consecutive.</summary>
    private sealed class TreeBuilder(ulong[] descriptors, Random random)
    {
        private readonly List<ulong> _nodes = [];

        // A split sorts its range into the other pair of arrays, and the next level splits from there: ranges go back
        // and forth between a tree's own arrays and these instead of being copied back after every split. Shared by
        // all trees.
        private readonly int[] _otherWork = GC.AllocateUninitializedArray<int>(descriptors.Length / Words);
        private readonly ulong[] _otherRows = GC.AllocateUninitializedArray<ulong>(descriptors.Length);
        private readonly int[] _assigned = GC.AllocateUninitializedArray<int>(descriptors.Length / Words);

        public ulong[] Nodes() => [.. _nodes];

        /// <summary>
        /// Builds one tree over all entries into <paramref name="work"/> (entries in leaf order) and
        /// <paramref name="rows"/> (their descriptors), which sit at <paramref name="offset"/> in the index's rows;
        /// returns its root. The descriptors move along with their entries while splitting, so every pass reads them
        /// in sequence instead of jumping across all of them.
        /// </summary>
        public int Build(Span<int> work, Span<ulong> rows, int offset)
        {
            for (var i = 0; i < work.Length; i++)
                work[i] = i;
            descriptors.CopyTo(rows);
            var root = Add(-1);
            Split(root, work, rows, false, 0, work.Length, offset);
            return root;
        }

        /// <summary>
        /// Splits the range [<paramref name="start"/>, <paramref name="end"/>), which lives in the tree's own arrays
        /// (<paramref name="work"/>, <paramref name="rows"/>) or, when <paramref name="moved"/>, in the other pair at
        /// the same positions. A leaf always ends up in the tree's own arrays.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Split(int node, Span<int> work, Span<ulong> rows, bool moved, int start, int end, int offset)
        {
            var count = end - start;
            var hereWork = moved ? _otherWork.AsSpan() : work;
            var hereRows = moved ? _otherRows.AsSpan() : rows;
            SetWay(node, (uint)(offset + start) | (ulong)(uint)(offset + end) << 32 | LeafWay);
            if (count <= LeafSize)
            {
                KeepLeaf(work, rows, moved, start, end);
                return;
            }
            var centres = new int[Branching];
            var centreRows = (Span<ulong>)stackalloc ulong[Branching * Words];
            for (var k = 0; k < Branching; k++)
            {
                // Partial shuffle: the first entries of the range become distinct random centres.
                var pick = start + k + random.Next(count - k);
                (hereWork[start + k], hereWork[pick]) = (hereWork[pick], hereWork[start + k]);
                for (var w = 0; w < Words; w++)
                    (hereRows[(start + k) * Words + w], hereRows[pick * Words + w]) = (hereRows[pick * Words + w], hereRows[(start + k) * Words + w]);
                centres[k] = hereWork[start + k];
                hereRows.Slice((start + k) * Words, Words).CopyTo(centreRows[(k * Words)..]);
            }
            var sizes = new int[Branching];
            NearestCentres.Assign(hereRows[(start * Words)..(end * Words)], centreRows, _assigned.AsSpan(start, count), sizes);
            // Identical descriptors cannot be split further: such a node stays one (large) leaf.
            if (sizes.Max() == count)
            {
                KeepLeaf(work, rows, moved, start, end);
                return;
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

            var children = new List<(int Node, int Start, int End)>();
            for (var k = 0; k < Branching; k++)
            {
                if (sizes[k] > 0)
                    children.Add((Add(centres[k]), fill[k] - sizes[k], fill[k]));
            }
            SetWay(node, (uint)children[0].Node | (ulong)(uint)children.Count << 32);
            foreach (var (child, childStart, childEnd) in children)
                Split(child, work, rows, !moved, childStart, childEnd, offset);
        }

        /// <summary>Brings a finished leaf into the tree's own arrays, if it is not there yet.</summary>
        private void KeepLeaf(Span<int> work, Span<ulong> rows, bool moved, int start, int end)
        {
            if (!moved)
                return;
            _otherWork.AsSpan(start, end - start).CopyTo(work[start..]);
            _otherRows.AsSpan(start * Words, (end - start) * Words).CopyTo(rows[(start * Words)..]);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private int Add(int centre)
        {
            for (var w = 0; w < Words; w++)
                _nodes.Add(centre < 0 ? 0 : descriptors[centre * Words + w]);
            _nodes.Add(0);
            return _nodes.Count / NodeWords - 1;
        }

        private void SetWay(int node, ulong way) => _nodes[node * NodeWords + Words] = way;
    }
}
