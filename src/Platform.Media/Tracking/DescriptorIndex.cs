using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Platform.Media.Tracking;

/// <summary>
/// Nearest-neighbour index over 256-bit binary descriptors: a few trees, each splitting the descriptors
/// recursively around randomly chosen descriptors as centres, searched best-bin-first across all trees with a
/// fixed budget of compared descriptors. Unlike hashing on fixed bits, the splits follow the data, so ORB's
/// uneven, correlated bits cannot pile most descriptors into one bucket, and a query's work stays bounded however
/// many targets are loaded. Each tree keeps its own copy of the descriptors in leaf order, so a leaf is one
/// contiguous read rather than a cache miss per descriptor. Immutable once built; any number of threads may
/// query it, each with its own <see cref="Scratch"/>.
/// </summary>
internal sealed class DescriptorIndex
{
    private const int Trees = 4;
    private const int Branching = 16;
    private const int LeafSize = 48;
    private const int Words = TargetFeatures.DescriptorBytes / 8;

    /// <summary>Branches farther than this beyond the closest one are not worth a later visit.</summary>
    private const int BranchSlack = 14;

    /// <summary>Two entries of one target this close (reference pixels) are views of the same point at other scales.</summary>
    private const float SameSpotPixels = 6;

    /// <summary>Leaf descriptors compared per query at most; the cap on per-query work.</summary>
    public const int MaxChecks = 256;

    private readonly int[] _owner;
    private readonly int[] _point;
    private readonly float[] _spots;
    private readonly int[][] _order;
    private readonly ulong[][] _rows;
    private readonly IndexNodes _nodes;
    private readonly int[] _roots = new int[Trees];

    /// <summary>Per-thread search state: the branches still to visit.</summary>
    public sealed class Scratch
    {
        internal readonly PriorityQueue<int, int> Branches = new();
    }

    /// <param name="targets">Each target's descriptors; an entry remembers its target's position in this list.</param>
    public DescriptorIndex(IReadOnlyList<TargetFeatures> targets)
    {
        var count = targets.Sum(t => t.Count);
        var descriptors = new ulong[count * Words];
        _owner = new int[count];
        _point = new int[count];
        _spots = new float[count * 2];
        var at = 0;
        for (var t = 0; t < targets.Count; t++)
        {
            MemoryMarshal.Cast<byte, ulong>(targets[t].Descriptors).CopyTo(descriptors.AsSpan(at * Words));
            targets[t].Points.CopyTo(_spots, at * 2);
            for (var p = 0; p < targets[t].Count; p++, at++)
            {
                _owner[at] = t;
                _point[at] = p;
            }
        }

        _nodes = new IndexNodes(descriptors, new Random(20240611));
        _order = new int[Trees][];
        _rows = new ulong[Trees][];
        for (var tree = 0; tree < Trees; tree++)
        {
            var work = Enumerable.Range(0, count).ToArray();
            (_roots[tree], _rows[tree]) = _nodes.Build(work, tree);
            _order[tree] = work;
        }
        _nodes.Freeze();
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
        var search = new Search { Best = -1, BestDistance = int.MaxValue, Second = int.MaxValue };
        if (Count == 0)
            return (-1, int.MaxValue, int.MaxValue);
        var branches = scratch.Branches;
        branches.Clear();
        foreach (var root in _roots)
            Descend(root, query, branches, ref search);
        while (search.Checks < MaxChecks && branches.TryDequeue(out var node, out _))
            Descend(node, query, branches, ref search);
        return (search.Best, search.BestDistance, search.Second);
    }

    private struct Search
    {
        public int Best;
        public int BestDistance;
        public int Second;
        public int Checks;
    }

    /// <summary>Walks from <paramref name="node"/> to the closest leaf, leaving the near other branches for later.</summary>
    private void Descend(int node, ReadOnlySpan<ulong> query, PriorityQueue<int, int> branches, ref Search search)
    {
        var distances = (Span<int>)stackalloc int[Branching];
        var centres = _nodes.CentreRows;
        ulong q0 = query[0], q1 = query[1], q2 = query[2], q3 = query[3];
        while (_nodes.ChildCount[node] > 0)
        {
            var first = _nodes.FirstChild[node];
            var children = _nodes.ChildCount[node];
            var closest = 0;
            ref var centre = ref centres[first * Words];
            for (var k = 0; k < children; k++)
            {
                distances[k] = Distance(q0, q1, q2, q3, ref Unsafe.Add(ref centre, k * Words));
                if (distances[k] < distances[closest])
                    closest = k;
            }
            var limit = distances[closest] + BranchSlack;
            for (var k = 0; k < children; k++)
            {
                if (k != closest && distances[k] <= limit)
                    branches.Enqueue(first + k, distances[k]);
            }
            node = first + closest;
        }
        var tree = _nodes.Tree[node];
        var rows = _rows[tree];
        var order = _order[tree];
        var start = _nodes.LeafStart[node];
        var end = _nodes.LeafEnd[node];
        ref var row = ref rows[0];
        for (var i = start; i < end; i++)
        {
            var d = Distance(q0, q1, q2, q3, ref Unsafe.Add(ref row, i * Words));
            if (d >= search.Second)
                continue;
            var entry = order[i];
            if (entry == search.Best)
                continue;
            if (d < search.BestDistance)
            {
                if (search.Best >= 0 && !SameSpot(search.Best, entry))
                    search.Second = search.BestDistance;
                search.Best = entry;
                search.BestDistance = d;
            }
            else if (!SameSpot(search.Best, entry))
                search.Second = d;
        }
        search.Checks += end - start;
    }

    private bool SameSpot(int a, int b)
    {
        if (_owner[a] != _owner[b])
            return false;
        var dx = _spots[a * 2] - _spots[b * 2];
        var dy = _spots[a * 2 + 1] - _spots[b * 2 + 1];
        return dx * dx + dy * dy < SameSpotPixels * SameSpotPixels;
    }

    private static int Distance(ulong q0, ulong q1, ulong q2, ulong q3, ref ulong row) =>
        BitOperations.PopCount(q0 ^ row) + BitOperations.PopCount(q1 ^ Unsafe.Add(ref row, 1))
        + BitOperations.PopCount(q2 ^ Unsafe.Add(ref row, 2)) + BitOperations.PopCount(q3 ^ Unsafe.Add(ref row, 3));

    /// <summary>The trees' nodes, all trees in one set of arrays; a node's children are consecutive.</summary>
    private sealed class IndexNodes(ulong[] descriptors, Random random)
    {
        private readonly List<ulong> _centreRows = [];
        private readonly List<int> _firstChild = [];
        private readonly List<int> _childCount = [];
        private readonly List<int> _leafStart = [];
        private readonly List<int> _leafEnd = [];
        private readonly List<int> _tree = [];

        public ulong[] CentreRows { get; private set; } = [];

        public int[] FirstChild { get; private set; } = [];

        public int[] ChildCount { get; private set; } = [];

        public int[] LeafStart { get; private set; } = [];

        public int[] LeafEnd { get; private set; } = [];

        public int[] Tree { get; private set; } = [];

        /// <summary>
        /// Builds one tree over the entries in <paramref name="work"/>, leaving them in leaf order; returns its root and
        /// the descriptors in that order. The descriptors move along with their entries while splitting, so every
        /// pass reads them in sequence instead of jumping across all of them.
        /// </summary>
        public (int Root, ulong[] Rows) Build(int[] work, int tree)
        {
            var rows = new ulong[work.Length * Words];
            for (var i = 0; i < work.Length; i++)
                descriptors.AsSpan(work[i] * Words, Words).CopyTo(rows.AsSpan(i * Words));
            var root = Add(-1, tree);
            Split(root, work, rows, 0, work.Length, tree, new SplitScratch(work.Length));
            return (root, rows);
        }

        /// <summary>Memory shared by all the splits of one tree.</summary>
        private sealed class SplitScratch(int count)
        {
            public readonly int[] Assigned = new int[count];
            public readonly int[] SortedWork = new int[count];
            public readonly ulong[] SortedRows = new ulong[count * Words];
        }

        public void Freeze()
        {
            CentreRows = [.. _centreRows];
            FirstChild = [.. _firstChild];
            ChildCount = [.. _childCount];
            LeafStart = [.. _leafStart];
            LeafEnd = [.. _leafEnd];
            Tree = [.. _tree];
        }

        private void Split(int node, int[] work, ulong[] rows, int start, int end, int tree, SplitScratch scratch)
        {
            var count = end - start;
            _leafStart[node] = start;
            _leafEnd[node] = end;
            if (count <= LeafSize)
                return;
            var centres = new int[Branching];
            var centreRows = (Span<ulong>)stackalloc ulong[Branching * Words];
            for (var k = 0; k < Branching; k++)
            {
                // Partial shuffle: the first entries of the range become distinct random centres.
                var pick = start + k + random.Next(count - k);
                (work[start + k], work[pick]) = (work[pick], work[start + k]);
                for (var w = 0; w < Words; w++)
                    (rows[(start + k) * Words + w], rows[pick * Words + w]) = (rows[pick * Words + w], rows[(start + k) * Words + w]);
                centres[k] = work[start + k];
                rows.AsSpan((start + k) * Words, Words).CopyTo(centreRows[(k * Words)..]);
            }
            var assigned = scratch.Assigned;
            var sizes = new int[Branching];
            ref var centre = ref MemoryMarshal.GetReference(centreRows);
            for (var i = start; i < end; i++)
            {
                ref var row = ref rows[i * Words];
                ulong r0 = row, r1 = Unsafe.Add(ref row, 1), r2 = Unsafe.Add(ref row, 2), r3 = Unsafe.Add(ref row, 3);
                var nearest = 0;
                var nearestDistance = int.MaxValue;
                for (var k = 0; k < Branching; k++)
                {
                    var d = Distance(r0, r1, r2, r3, ref Unsafe.Add(ref centre, k * Words));
                    if (d < nearestDistance)
                    {
                        nearest = k;
                        nearestDistance = d;
                    }
                }
                assigned[i] = nearest;
                sizes[nearest]++;
            }
            // Identical descriptors cannot be split further: such a node stays one (large) leaf.
            if (sizes.Max() == count)
                return;
            var offsets = new int[Branching + 1];
            for (var k = 0; k < Branching; k++)
                offsets[k + 1] = offsets[k] + sizes[k];
            var fill = (int[])offsets.Clone();
            for (var i = start; i < end; i++)
            {
                var to = fill[assigned[i]]++;
                scratch.SortedWork[to] = work[i];
                rows.AsSpan(i * Words, Words).CopyTo(scratch.SortedRows.AsSpan(to * Words));
            }
            scratch.SortedWork.AsSpan(0, count).CopyTo(work.AsSpan(start));
            scratch.SortedRows.AsSpan(0, count * Words).CopyTo(rows.AsSpan(start * Words));

            var children = new List<(int Node, int Start, int End)>();
            for (var k = 0; k < Branching; k++)
            {
                if (sizes[k] > 0)
                    children.Add((Add(centres[k], tree), start + offsets[k], start + offsets[k + 1]));
            }
            _firstChild[node] = children[0].Node;
            _childCount[node] = children.Count;
            foreach (var (child, childStart, childEnd) in children)
                Split(child, work, rows, childStart, childEnd, tree, scratch);
        }

        private int Add(int centre, int tree)
        {
            for (var w = 0; w < Words; w++)
                _centreRows.Add(centre < 0 ? 0 : descriptors[centre * Words + w]);
            _firstChild.Add(-1);
            _childCount.Add(0);
            _leafStart.Add(0);
            _leafEnd.Add(0);
            _tree.Add(tree);
            return _tree.Count - 1;
        }
    }
}
