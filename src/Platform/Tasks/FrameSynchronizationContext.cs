using System.Collections.Concurrent;

namespace Platform.Tasks;

/// <summary>
/// Brings continuations and posted work back to the main thread: anything posted, from any thread,
/// runs in the engine's continuation phase of the next frame (work posted while the queue is being
/// run waits for the frame after, so a loop of posts can never stall a frame). Once the engine is
/// gone, work still queued or posted later runs on the thread pool instead: whatever awaits it (a
/// transfer that ended after the run, a test runner counting its operations) then ends instead of
/// waiting for a frame that never comes.
/// </summary>
public sealed class FrameSynchronizationContext : SynchronizationContext, IDisposable
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly SemaphoreSlim _signal = new(0);
    private readonly int _mainThreadId;
    private volatile bool _closed;

    public FrameSynchronizationContext() => _mainThreadId = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public int Pending => _queue.Count;

    public override void Post(SendOrPostCallback d, object? state)
    {
        if (_closed)
        {
            RunElsewhere(d, state);
            return;
        }
        _queue.Enqueue((d, state));
        try
        {
            _signal.Release();
        }
        catch (ObjectDisposedException)
        {
            // Closed while posting: the queue has been handed on already or is handed on below.
        }
        if (_closed)
            HandOnQueued();
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(_ =>
        {
            try
            {
                d(state);
            }
            catch (Exception ex)
            {
                failure = ex;
            }
            finally
            {
                done.Set();
            }
        }, null);
        done.Wait();
        if (failure is not null)
            throw new InvalidOperationException("Work sent to the main thread failed", failure);
    }

    public override SynchronizationContext CreateCopy() => this;

    public void Dispose()
    {
        _closed = true;
        HandOnQueued();
        _signal.Dispose();
    }

    private static void RunElsewhere(SendOrPostCallback d, object? state) =>
        ThreadPool.UnsafeQueueUserWorkItem(static work =>
        {
            try
            {
                work.d(work.state);
            }
            catch (Exception ex)
            {
                Logging.Log.Exception(ex, "Work posted after the engine ended");
            }
        }, (d, state), preferLocal: false);

    private void HandOnQueued()
    {
        while (_queue.TryDequeue(out var work))
            RunElsewhere(work.Callback, work.State);
    }

    /// <summary>Blocks the calling (main) thread until work is posted or <paramref name="timeout"/> passes.</summary>
    public bool WaitForWork(TimeSpan timeout) => !_queue.IsEmpty || (!_closed && _signal.Wait(timeout));

    /// <summary>Runs what was posted before this call; returns how many ran.</summary>
    internal int RunPending(Action<Exception> onError)
    {
        var count = _queue.Count;
        var ran = 0;
        while (ran < count && _queue.TryDequeue(out var work))
        {
            ran++;
            try
            {
                work.Callback(work.State);
            }
            catch (Exception ex)
            {
                onError(ex);
            }
        }
        while (_signal.CurrentCount > _queue.Count && _signal.Wait(0))
        {
        }
        return ran;
    }
}
