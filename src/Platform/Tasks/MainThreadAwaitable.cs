/*
 * Lets an await on a task finish synchronously only when the task is done and the caller is
 * already on the main thread; otherwise the continuation goes through MainThreadContinuation.
 */
using System.Runtime.CompilerServices;

namespace Platform.Tasks;

/// <summary>Like <see cref="MainThreadTaskAwaitable{T}"/>, for a task without a result.</summary>
public readonly struct MainThreadAwaitable(Task task, FrameSynchronizationContext context)
{
    public Awaiter GetAwaiter() => new(task, context);

    public readonly struct Awaiter(Task task, FrameSynchronizationContext context) : ICriticalNotifyCompletion
    {
        public bool IsCompleted => task.IsCompleted && MainThreadContinuation.IsOnMainThread(context);

        /// <summary>
        /// Rethrows the task's own exception, not an AggregateException.
        /// </summary>
        public void GetResult() => task.GetAwaiter().GetResult();

        public void OnCompleted(Action continuation) => MainThreadContinuation.After(task, context, continuation);

        public void UnsafeOnCompleted(Action continuation) => OnCompleted(continuation);
    }
}
