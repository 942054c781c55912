using System.Collections;
using Platform.Logging;

namespace Platform.Routines;

/// <summary>
/// A frame-driven routine: an iterator a component started. Nested iterators run to their end before
/// the outer one goes on. It stops when its component is disabled or destroyed, or when stopped; a
/// stopped routine disposes every iterator still on its stack, innermost first, so their
/// <c>finally</c> and <c>using</c> blocks run (a transfer a routine started ends with it).
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private bool _advancing;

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

    internal void Stop()
    {
        IsRunning = false;
        // A routine that stops itself is still inside MoveNext: its stack is unwound once that returns.
        if (!_advancing)
            Unwind();
    }

    /// <summary>Runs the routine until its next wait. Returns false once it is over.</summary>
    internal bool Advance(Engine engine)
    {
        _advancing = true;
        try
        {
            while (IsRunning && _stack.Count > 0)
            {
                var top = _stack.Peek();
                if (!top.MoveNext())
                {
                    (_stack.Pop() as IDisposable)?.Dispose();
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
        catch
        {
            IsRunning = false;
            throw;
        }
        finally
        {
            _advancing = false;
            // Over, failed or stopped from inside: the iterators still stacked get their cleanup now.
            if (!IsRunning)
                Unwind();
        }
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

    /// <summary>Disposes what is left on the stack, innermost first; a failing cleanup is logged and the rest still run.</summary>
    private void Unwind()
    {
        ReadyWhen = null;
        while (_stack.Count > 0)
        {
            var iterator = _stack.Pop();
            try
            {
                (iterator as IDisposable)?.Dispose();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Cleanup of a routine of {Owner.GetType().Name}");
            }
        }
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
