namespace Platform.Net;

/// <summary>
/// Progress of one transfer, written by the thread that moves the bytes and read by the main thread
/// (and the idle watchdog) once a frame.
/// </summary>
public sealed class TransferMeter
{
    private long _received;
    private long _expected = -1;
    private long _activity;

    public long Received => Interlocked.Read(ref _received);

    /// <summary>The whole length of what is fetched, or -1 while unknown.</summary>
    public long Expected => Interlocked.Read(ref _expected);

    /// <summary>Changes whenever anything arrived (headers or bytes); the idle watchdog watches it.</summary>
    public long Activity => Interlocked.Read(ref _activity);

    /// <summary>Progress 0..1; 0 while the length is unknown.</summary>
    public float Progress
    {
        get
        {
            var expected = Expected;
            return expected > 0 ? (float)Math.Min(1.0, (double)Received / expected) : 0f;
        }
    }

    /// <summary>The answer's headers came: <paramref name="length"/> is the whole length, <paramref name="already"/> what a resumed part holds.</summary>
    public void HeadersArrived(long? length, long already = 0)
    {
        Interlocked.Exchange(ref _received, already);
        Interlocked.Exchange(ref _expected, length ?? -1);
        Interlocked.Increment(ref _activity);
    }

    public void Add(int bytes)
    {
        Interlocked.Add(ref _received, bytes);
        Interlocked.Increment(ref _activity);
    }
}
