using Platform.Video;

namespace Platform.Media.Video;

/// <summary>
/// The few decoded frames between a decoding worker and the main thread. Buffers are allocated once
/// (pinned, so the decoder writes straight into them) and reused; the worker waits while all are full.
/// A seek starts a new generation: frames of the old one are thrown away unseen.
/// </summary>
internal sealed class FrameRing
{
    private readonly object _gate = new();
    private readonly Slot[] _slots;
    private long _due;
    private int _generation;
    private long _seekTarget = -1;
    private bool _stopped;
    private long _dropped;

    public FrameRing(int slots, int frameBytes)
    {
        _slots = new Slot[slots];
        for (var i = 0; i < slots; i++)
            _slots[i] = new Slot(GC.AllocateArray<byte>(frameBytes, pinned: true));
    }

    public IReadOnlyList<Slot> Slots => _slots;

    public long Dropped => Interlocked.Read(ref _dropped);

    /// <summary>The sequence the main thread wants now; the worker skips frames older than it.</summary>
    public long Due => Interlocked.Read(ref _due);

    public bool Stopped
    {
        get
        {
            lock (_gate)
                return _stopped;
        }
    }

    // ---- main thread ----

    public void Seek(long frameIndex)
    {
        lock (_gate)
        {
            _generation++;
            _seekTarget = frameIndex;
            Interlocked.Exchange(ref _due, 0);
            foreach (var slot in _slots)
            {
                if (slot.State == SlotState.Ready)
                    slot.State = SlotState.Free;
            }
            Monitor.PulseAll(_gate);
        }
    }

    public VideoFrameStamp? Take(long due, Span<byte> target)
    {
        Slot? chosen = null;
        lock (_gate)
        {
            Interlocked.Exchange(ref _due, due);
            foreach (var slot in _slots)
            {
                if (slot.State == SlotState.Ready && slot.Generation == _generation && slot.Sequence <= due
                    && (chosen is null || slot.Sequence > chosen.Sequence))
                    chosen = slot;
            }
            if (chosen is null)
                return null;
            foreach (var slot in _slots)
            {
                if (slot != chosen && slot.State == SlotState.Ready && slot.Sequence < chosen.Sequence)
                {
                    slot.State = SlotState.Free;
                    Interlocked.Increment(ref _dropped);
                }
            }
            chosen.State = SlotState.Reading;
        }
        chosen.Pixels.AsSpan(0, Math.Min(target.Length, chosen.Pixels.Length)).CopyTo(target);
        var stamp = new VideoFrameStamp(chosen.Sequence, chosen.Index);
        lock (_gate)
        {
            chosen.State = SlotState.Free;
            Monitor.PulseAll(_gate);
        }
        return stamp;
    }

    public void Stop()
    {
        lock (_gate)
        {
            _stopped = true;
            Monitor.PulseAll(_gate);
        }
    }

    // ---- worker ----

    /// <summary>
    /// Waits for a free buffer or a seek. Returns the buffer to decode into (null after a seek request,
    /// which <paramref name="seek"/> then holds, or when stopped).
    /// </summary>
    public Slot? WaitForWork(bool idle, out long seek, out int generation)
    {
        lock (_gate)
        {
            while (true)
            {
                seek = -1;
                generation = _generation;
                if (_stopped)
                    return null;
                if (_seekTarget >= 0)
                {
                    seek = _seekTarget;
                    _seekTarget = -1;
                    return null;
                }
                if (!idle && Array.Find(_slots, s => s.State == SlotState.Free) is { } free)
                {
                    free.State = SlotState.Writing;
                    return free;
                }
                Monitor.Wait(_gate);
            }
        }
    }

    public void Publish(Slot slot, int generation, long sequence, long index)
    {
        lock (_gate)
        {
            slot.Generation = generation;
            slot.Sequence = sequence;
            slot.Index = index;
            slot.State = generation == _generation ? SlotState.Ready : SlotState.Free;
        }
    }

    /// <summary>Gives back a buffer the worker took but did not fill.</summary>
    public void Return(Slot slot)
    {
        lock (_gate)
            slot.State = SlotState.Free;
    }

    /// <summary>A frame the worker skipped because a later one was already due.</summary>
    public void CountSkipped() => Interlocked.Increment(ref _dropped);

    /// <summary>Whether a seek asked since <paramref name="generation"/> makes the worker's current run stale.</summary>
    public bool IsCurrent(int generation)
    {
        lock (_gate)
            return generation == _generation && _seekTarget < 0;
    }

    internal enum SlotState
    {
        Free,
        Writing,
        Ready,
        Reading,
    }

    internal sealed class Slot(byte[] pixels)
    {
        public byte[] Pixels { get; } = pixels;

        public SlotState State { get; set; }

        public int Generation { get; set; }

        public long Sequence { get; set; }

        public long Index { get; set; }
    }
}
