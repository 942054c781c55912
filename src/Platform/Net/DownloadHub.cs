namespace Platform.Net;

/// <summary>
/// The run's one way to fetch a file over HTTP (see <see cref="FileTransfer"/> for the part file and
/// resume rules): one shared client, an idle watchdog on the engine's unscaled clock, progress per
/// caller. Callers asking for the same target at once share one transfer, which lives while any of them
/// still wants it: each caller can give up alone, and only when the last one does is the transfer stopped.
/// </summary>
public sealed class DownloadHub
{
    private readonly Lock _gate = new();
    private readonly Dictionary<string, Shared> _running = new(StringComparer.Ordinal);

    /// <summary>Fails transfers that went silent; the engine drives it once a frame.</summary>
    public IdleWatchdog Watchdog { get; } = new();

    /// <summary>Seconds without a byte after which a transfer fails, unless a caller gives its own.</summary>
    public double IdleSeconds { get; set; } = 30;

    public HttpClient Client => SharedHttp.Client;

    /// <summary>Transfers running now (for tests and diagnostics).</summary>
    public int Running
    {
        get
        {
            lock (_gate)
                return _running.Count;
        }
    }

    /// <summary>
    /// Fetches <paramref name="url"/> into <paramref name="target"/> (its folder must exist), replacing
    /// any file there once complete. Ends with the target path, or fails with a
    /// <see cref="DownloadException"/>; <paramref name="cancel"/> makes only this caller's task end
    /// (cancelled). Progress (0..1) is reported from the transfer's thread.
    /// </summary>
    public Task<string> FetchAsync(Uri url, string target, IProgress<double>? progress, CancellationToken cancel, double? idleSeconds = null)
    {
        var caller = new Caller(progress);
        if (cancel.IsCancellationRequested)
            return Task.FromCanceled<string>(cancel);
        Shared shared;
        lock (_gate)
        {
            if (!_running.TryGetValue(target, out shared!))
            {
                shared = new Shared(this, new FileTransfer(Client, url, target));
                _running[target] = shared;
                shared.Callers.Add(caller);
                shared.Start(idleSeconds ?? IdleSeconds);
            }
            else if (shared.Transfer.Url != url)
            {
                // Two sources for one file at once would write the same part: the later one is refused.
                return Task.FromException<string>(new DownloadException($"{target} is being downloaded from {shared.Transfer.Url} already"));
            }
            else
            {
                shared.Callers.Add(caller);
            }
        }
        caller.Registration = cancel.Register(() => Leave(shared, caller));
        return caller.Result.Task;
    }

    private void Leave(Shared shared, Caller caller)
    {
        bool last;
        lock (_gate)
        {
            if (!shared.Callers.Remove(caller))
                return;
            last = shared.Callers.Count == 0;
        }
        caller.Result.TrySetCanceled();
        if (last)
            shared.Transfer.Cancel("cancelled by every caller");
    }

    private void Finish(Shared shared, Task<string> run)
    {
        List<Caller> callers;
        lock (_gate)
        {
            if (_running.TryGetValue(shared.Transfer.Target, out var current) && current == shared)
                _running.Remove(shared.Transfer.Target);
            callers = [.. shared.Callers];
            shared.Callers.Clear();
        }
        foreach (var caller in callers)
        {
            caller.Registration.Dispose();
            if (run.IsCompletedSuccessfully)
            {
                caller.Progress?.Report(1);
                caller.Result.TrySetResult(run.GetAwaiter().GetResult());
            }
            else
            {
                caller.Result.TrySetException(run.Exception!.InnerException ?? run.Exception);
            }
        }
    }

    private void Report(Shared shared)
    {
        var progress = shared.Transfer.Meter.Progress;
        Caller[] callers;
        lock (_gate)
            callers = [.. shared.Callers];
        foreach (var caller in callers)
            caller.Progress?.Report(progress);
    }

    private sealed class Caller(IProgress<double>? progress)
    {
        public IProgress<double>? Progress { get; } = progress;

        public TaskCompletionSource<string> Result { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public CancellationTokenRegistration Registration { get; set; }
    }

    private sealed class Shared(DownloadHub hub, FileTransfer transfer)
    {
        public FileTransfer Transfer { get; } = transfer;

        public List<Caller> Callers { get; } = [];

        public void Start(double idleSeconds)
        {
            var watch = hub.Watchdog.Watch(Transfer.Meter, idleSeconds, seconds => Transfer.Cancel(DownloadException.IdleText(seconds)));
            var reporting = new Timer(_ => hub.Report(this), null, TimeSpan.FromMilliseconds(50), TimeSpan.FromMilliseconds(50));
            Task.Run(Transfer.RunAsync).ContinueWith(run =>
            {
                watch.Dispose();
                reporting.Dispose();
                Transfer.Dispose();
                hub.Finish(this, run);
            }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
    }
}
