using System.Collections.Concurrent;

namespace Platform.Media.Tests.Tracking;

/// <summary>
/// Holds a worker tracker's detection rounds before they start until the test lets them go, as on a host that gives the
/// detection thread no core for a while; tells which frame each round searches.
/// </summary>
internal sealed class HeldRounds : IDisposable
{
    private static readonly TimeSpan _patience = TimeSpan.FromSeconds(20);

    private readonly SemaphoreSlim _let = new(0);
    private readonly SemaphoreSlim _started = new(0);
    private readonly ConcurrentQueue<long> _frames = new();
    private volatile bool _free;

    /// <summary>Called on the detection thread before each round.</summary>
    public void BeforeRound(long frame)
    {
        _frames.Enqueue(frame);
        _started.Release();
        if (!_free)
            _let.Wait();
    }

    /// <summary>Waits until the next round is about to start; the frame it searches.</summary>
    public async Task<long> NextRound()
    {
        if (!await _started.WaitAsync(_patience))
            throw new Xunit.Sdk.XunitException($"no detection round started within {_patience.TotalSeconds} s");
        Assert.True(_frames.TryDequeue(out var frame));
        return frame;
    }

    /// <summary>Lets the round waiting (or the next to come) go.</summary>
    public void LetOne() => _let.Release();

    /// <summary>Lets every round go from now on.</summary>
    public void LetAll()
    {
        _free = true;
        // One thread detects, so at most one round waits.
        _let.Release();
    }

    public void Dispose()
    {
        LetAll();
        _let.Dispose();
        _started.Dispose();
    }
}
