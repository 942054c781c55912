using System.Net.Sockets;
using Platform;

namespace Korvit;

/// <summary>
/// Socket writes off the main thread, one after another in the order they were asked for, so a frame
/// never waits on a slow peer. Each write's outcome is told on the engine's main thread, so a write that
/// ends after its run reports nothing.
/// </summary>
internal sealed class OrderedWrites
{
    private readonly Lock _gate = new();
    private Task _tail = Task.CompletedTask;

    /// <summary>Runs <paramref name="action"/> (closing a socket) once every write asked for so far is done.</summary>
    public void Then(Action action)
    {
        lock (_gate)
            _tail = _tail.ContinueWith(_ => action(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    public void Write(Engine engine, NetworkStream stream, byte[] bytes, Action? sent, Action<Exception> failed)
    {
        lock (_gate)
        {
            _tail = _tail.ContinueWith(_ =>
            {
                try
                {
                    stream.Write(bytes);
                    if (sent is not null)
                        engine.Post(sent);
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException or InvalidOperationException)
                {
                    engine.Post(() => failed(e));
                }
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }
}
