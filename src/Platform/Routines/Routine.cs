using System.Collections;

namespace Platform.Routines;

/// <summary>
/// A frame-driven routine: an iterator a component started. Nested iterators run to their end before
/// the outer one goes on. It stops when its component is disabled or destroyed, or when stopped.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(Scenes.Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    internal Scenes.Component Owner { get; }

    /// <summary>True until the routine ran to its end, failed or was stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    internal Func<bool>? ReadyWhen { get; private set; }

    internal double ResumeAt { get; private set; }

    internal bool ResumeOnRealtime { get; private set; }

    internal long ResumeFrame { get; private set; }

    internal void Stop() => IsRunning = false;

    /// <summary>Runs the routine until its next wait. Returns false once it is over.</summary>
    internal bool Advance(Engine engine)
    {
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                continue;
            }
            if (!IsRunning)
                break;
            if (Schedule(engine, top.Current))
                return true;
        }
        IsRunning = false;
        return false;
    }

    internal bool IsDue(Engine engine)
    {
        if (engine.Time.FrameCount < ResumeFrame)
            return false;
        if (ResumeAt > 0)
        {
            var now = ResumeOnRealtime ? engine.Time.UnscaledTime : engine.Time.Time;
            if (now < ResumeAt)
                return false;
        }
        return ReadyWhen is null || ReadyWhen();
    }

    /// <summary>Sets up the wait for what the iterator yielded; false means go on at once.</summary>
    private bool Schedule(Engine engine, object? yielded)
    {
        ResumeAt = 0;
        ReadyWhen = null;
        ResumeOnRealtime = false;
        ResumeFrame = engine.Time.FrameCount + 1;
        switch (yielded)
        {
            case Wait.SecondsWait seconds:
                ResumeOnRealtime = seconds.Realtime;
                ResumeAt = (seconds.Realtime ? engine.Time.UnscaledTime : engine.Time.Time) + seconds.Duration;
                return true;
            case Wait.UntilWait until:
                if (until.Condition())
                    return false;
                ReadyWhen = until.Condition;
                return true;
            case Routine other:
                ReadyWhen = () => !other.IsRunning;
                return other.IsRunning;
            case IEnumerator nested:
                _stack.Push(nested);
                return false;
            default:
                return true;
        }
    }
}
