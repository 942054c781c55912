using Platform.Logging;

namespace Platform.Tasks;

public static class TaskExtensions
{
    /// <summary>Lets a task run on without awaiting it; a failure ends with the error logged.</summary>
    public static void Forget(this Task task, string context)
    {
        if (task.IsCompleted)
        {
            LogFailure(task, context);
            return;
        }
        _ = task.ContinueWith(t => LogFailure(t, context), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Awaits <paramref name="task"/> and goes on on <paramref name="engine"/>'s main thread, whatever context the caller had.</summary>
    public static MainThreadAwaitable OnMainThread(this Task task, Engine engine) => new(task, engine.Context);

    /// <summary>Awaits <paramref name="task"/> and goes on on <paramref name="engine"/>'s main thread, whatever context the caller had.</summary>
    public static MainThreadTaskAwaitable<T> OnMainThread<T>(this Task<T> task, Engine engine) => new(task, engine.Context);

    private static void LogFailure(Task task, string context)
    {
        if (task.IsFaulted && task.Exception is { } error)
            Log.Exception(error.InnerExceptions.Count == 1 ? error.InnerException! : error, context);
    }
}
