using System.Runtime.CompilerServices;

namespace Platform.Tasks;

/// <summary>
/// Awaits a task and goes on on the engine's main thread: in the same frame when the task ends there,
/// else in the next frame's continuation phase. Unlike a captured context it always means this
/// engine, so work started from outside a frame (by a host or a test runner) still comes back to it.
/// </summary>
public readonly struct MainThreadTaskAwaitable<T>(Task<T> task, FrameSynchronizationContext context)
{
    public Awaiter GetAwaiter() => new(task, context);

    public readonly struct Awaiter(Task<T> task, FrameSynchronizationContext context) : ICriticalNotifyCompletion
    {
        public bool IsCompleted => task.IsCompleted && MainThreadContinuation.IsOnMainThread(context);

        public T GetResult() => task.GetAwaiter().GetResult();

        public void OnCompleted(Action continuation) => MainThreadContinuation.After(task, context, continuation);

        public void UnsafeOnCompleted(Action continuation) => OnCompleted(continuation);
    }
}
