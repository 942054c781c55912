namespace Platform.Net;

/// <summary>
/// Fails transfers that went silent: each watched transfer whose meter has not moved for its limit of
/// the engine's unscaled time is told to give up. The engine checks once a frame, so the limit follows
/// the engine's clock (a test's manual clock too), not the speed of the machine. Watching and
/// unwatching are safe from any thread.
/// </summary>
public sealed class IdleWatchdog
{
    private readonly Lock _gate = new();
    private readonly List<Entry> _watches = [];
    private double _now;

    /// <summary>Watches <paramref name="meter"/>; <paramref name="expire"/> is called once (on the main thread) when it was silent for <paramref name="seconds"/>. Dispose to stop watching.</summary>
    public IDisposable Watch(TransferMeter meter, double seconds, Action<double> expire)
    {
        var watch = new Entry(this, meter, seconds, expire);
        lock (_gate)
        {
            watch.LastActivity = meter.Activity;
            watch.Since = _now;
            _watches.Add(watch);
        }
        return watch;
    }

    public int Count
    {
        get
        {
            lock (_gate)
                return _watches.Count;
        }
    }

    /// <summary>Called by the engine once a frame with its unscaled time.</summary>
    internal void Check(double unscaledNow)
    {
        List<Entry>? expired = null;
        lock (_gate)
        {
            _now = unscaledNow;
            foreach (var watch in _watches)
            {
                var activity = watch.Meter.Activity;
                if (activity != watch.LastActivity)
                {
                    watch.LastActivity = activity;
                    watch.Since = unscaledNow;
                }
                else if (unscaledNow - watch.Since >= watch.Seconds)
                {
                    (expired ??= []).Add(watch);
                }
            }
            if (expired is not null)
            {
                foreach (var watch in expired)
                    _watches.Remove(watch);
            }
        }
        if (expired is null)
            return;
        foreach (var watch in expired)
            watch.Expire(watch.Seconds);
    }

    private void Remove(Entry watch)
    {
        lock (_gate)
            _watches.Remove(watch);
    }

    private sealed class Entry(IdleWatchdog owner, TransferMeter meter, double seconds, Action<double> expire) : IDisposable
    {
        public TransferMeter Meter { get; } = meter;

        public double Seconds { get; } = seconds;

        public Action<double> Expire { get; } = expire;

        public long LastActivity { get; set; }

        public double Since { get; set; }

        public void Dispose() => owner.Remove(this);
    }
}
