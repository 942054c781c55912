namespace Platform.Media.Tracking;

/// <summary>
/// The branches a descriptor search still has to visit, nearest first. Their distances are Hamming distances of
/// 256-bit descriptors, so there is one bucket per distance: queueing a branch is one step and taking the nearest a
/// short scan from the nearest bucket, where a heap paid a climb on each of the dozens of branches queued per query.
/// Of branches equally near, the one queued first comes out first, as a heap mostly has them: the order of such ties
/// decides which cards a search finds on the margin.
/// </summary>
internal sealed class BranchQueue
{
    private const int Distances = TargetFeatures.DescriptorBytes * 8 + 1;

    /// <summary>Each bucket's first queued branch still in it (a slot), or -1.</summary>
    private readonly int[] _heads = new int[Distances];

    /// <summary>Each bucket's last queued branch (a slot); meaningful while the bucket holds one.</summary>
    private readonly int[] _tails = new int[Distances];

    private ulong[] _ways = new ulong[256];

    /// <summary>The slot queued after each slot in its bucket, or -1.</summary>
    private int[] _later = new int[256];

    private int _count;

    /// <summary>No bucket below this one holds a branch.</summary>
    private int _nearest = Distances;

    /// <summary>No bucket above this one holds a branch.</summary>
    private int _farthest = -1;

    public BranchQueue() => Array.Fill(_heads, -1);

    public void Clear()
    {
        if (_farthest >= 0)
            Array.Fill(_heads, -1, 0, _farthest + 1);
        _count = 0;
        _nearest = Distances;
        _farthest = -1;
    }

    public void Enqueue(ulong way, int distance)
    {
        if (_count == _ways.Length)
        {
            Array.Resize(ref _ways, _count * 2);
            Array.Resize(ref _later, _count * 2);
        }
        _ways[_count] = way;
        _later[_count] = -1;
        if (_heads[distance] < 0)
            _heads[distance] = _count;
        else
            _later[_tails[distance]] = _count;
        _tails[distance] = _count++;
        _nearest = Math.Min(_nearest, distance);
        _farthest = Math.Max(_farthest, distance);
    }

    /// <summary>Takes the nearest branch; false when none is left.</summary>
    public bool TryDequeue(out ulong way)
    {
        if (!TryPeek(out way))
            return false;
        _heads[_nearest] = _later[_heads[_nearest]];
        return true;
    }

    /// <summary>The branch <see cref="TryDequeue"/> would take next, left in the queue.</summary>
    public bool TryPeek(out ulong way)
    {
        while (_nearest <= _farthest && _heads[_nearest] < 0)
            _nearest++;
        if (_nearest > _farthest)
        {
            way = 0;
            return false;
        }
        way = _ways[_heads[_nearest]];
        return true;
    }
}
