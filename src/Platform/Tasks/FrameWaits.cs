/*
 * Hands out tasks for delays and next-frame waits, and completes them when Release is called with
 * a frame number and clock readings that have reached them. One lock guards both lists, and an
 * entry leaves its list once released or cancelled.
 */
namespace Platform.Tasks;

/// <summary>The engine's pending awaitable waits: delays on either clock and next-frame.</summary>
internal sealed class FrameWaits
{
    private readonly List<(double At, bool Realtime, TaskCompletionSource Done)> _delays = [];
    private readonly List<(long Frame, TaskCompletionSource Done)> _nextFrames = [];
    private readonly Lock _gate = new();

    public Task Delay(double at, bool realtime)
    {
        var done = new TaskCompletionSource();
        lock (_gate)
            _delays.Add((at, realtime, done));
        return done.Task;
    }

    public Task NextFrame(long afterFrame)
    {
        var done = new TaskCompletionSource();
        lock (_gate)
            _nextFrames.Add((afterFrame, done));
        return done.Task;
    }

    /// <summary>Completes every wait that is due; their continuations are posted to the main thread.</summary>
    public void Release(long frame, double scaledTime, double unscaledTime)
    {
        List<TaskCompletionSource>? due = null;
        lock (_gate)
        {
            for (var i = _delays.Count - 1; i >= 0; i--)
            {
                var (at, realtime, done) = _delays[i];
                // The tolerance absorbs rounding: 0.1 added eight times gives 0.7999999999999999,
                // which still releases a wait set for 0.8.
                if ((realtime ? unscaledTime : scaledTime) + 1e-9 < at)
                    continue;
                (due ??= []).Add(done);
                _delays.RemoveAt(i);
            }
            for (var i = _nextFrames.Count - 1; i >= 0; i--)
            {
                // Strictly later frames only: a wait made with 7 stays through Release(7) and ends
                // at Release(8).
                if (_nextFrames[i].Frame >= frame)
                    continue;
                (due ??= []).Add(_nextFrames[i].Done);
                _nextFrames.RemoveAt(i);
            }
        }
        if (due is null)
            return;
        // The scans ran backwards, so this restores the order of adding, next-frame waits first.
        // It runs outside the lock because completing a task can run its continuation inline.
        for (var i = due.Count - 1; i >= 0; i--)
            due[i].TrySetResult();
    }

    public void CancelAll()
    {
        lock (_gate)
        {
            foreach (var delay in _delays)
                delay.Done.TrySetCanceled();
            foreach (var next in _nextFrames)
                next.Done.TrySetCanceled();
            _delays.Clear();
            _nextFrames.Clear();
        }
    }
}
