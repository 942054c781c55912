namespace Platform.Tasks;

/// <summary>Runs a continuation on the engine's main thread once a task ended: inline when it ends there, else posted.</summary>
internal static class MainThreadContinuation
{
    public static bool IsOnMainThread(FrameSynchronizationContext context) =>
        context.IsMainThread && SynchronizationContext.Current == context;

    public static void After(Task task, FrameSynchronizationContext context, Action continuation) =>
        task.ContinueWith(_ =>
        {
            if (IsOnMainThread(context))
                continuation();
            else
                context.Post(static state => ((Action)state!)(), continuation);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
}
