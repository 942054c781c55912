using System.Numerics;

namespace Desktop.Scripting;

/// <summary>
/// Turns script steps into per-frame input. A press and its release always fall on different
/// frames, so a click is a press on one frame and a release on the next; a drag presses, moves in
/// a straight line over its duration and releases at the end. A pointer step that comes due while
/// the pointer is busy waits for the next free frame.
/// </summary>
public sealed class ScriptPlayer
{
    private readonly IReadOnlyList<ScriptStep> _steps;
    private readonly ScriptFrame _frame = new();
    private int _next;
    private bool _releasePending;
    private ScriptStep? _drag;
    private double _dragStart;

    public ScriptPlayer(IReadOnlyList<ScriptStep> steps) => _steps = steps;

    /// <summary>Every step has run and the pointer is free.</summary>
    public bool Finished => _next >= _steps.Count && _drag is null && !_releasePending;

    /// <summary>The input of the frame at app time <paramref name="now"/> (seconds since start).</summary>
    public ScriptFrame Advance(double now)
    {
        var frame = _frame;
        frame.Clear();
        if (_releasePending)
            Release(frame);
        if (_drag is { } drag)
        {
            var t = drag.Duration <= 0 ? 1 : (now - _dragStart) / drag.Duration;
            frame.Pointer = Vector2.Lerp(drag.From, drag.To, (float)Math.Clamp(t, 0, 1));
            if (t >= 1)
            {
                Release(frame);
                _drag = null;
            }
        }

        while (_next < _steps.Count && _steps[_next].At <= now + 1e-9)
        {
            var step = _steps[_next];
            if (IsPointerStep(step.Action) && (_drag is not null || frame.PointerDown || frame.PointerUp))
                break;
            Apply(step, frame, now);
            _next++;
        }
        return frame;
    }

    private void Apply(ScriptStep step, ScriptFrame frame, double now)
    {
        switch (step.Action)
        {
            case ScriptAction.Click:
                Press(frame, step.From);
                _releasePending = true;
                break;
            case ScriptAction.Press:
                Press(frame, step.From);
                break;
            case ScriptAction.Release:
                frame.Pointer = step.From;
                Release(frame);
                break;
            case ScriptAction.Move:
                frame.Pointer = step.From;
                break;
            case ScriptAction.Drag:
                Press(frame, step.From);
                _drag = step;
                _dragStart = now;
                break;
            case ScriptAction.Wheel:
                frame.Wheel += step.Wheel;
                break;
            case ScriptAction.Key:
                frame.Keys.Add(step.Argument);
                break;
            case ScriptAction.Type:
                frame.Text.Append(step.Argument);
                break;
            case ScriptAction.Screenshot:
                frame.Screenshots.Add(step.Argument);
                break;
            case ScriptAction.Quit:
                frame.Quit = true;
                break;
        }
    }

    private static bool IsPointerStep(ScriptAction action) =>
        action is ScriptAction.Click or ScriptAction.Press or ScriptAction.Release or ScriptAction.Drag;

    private static void Press(ScriptFrame frame, Vector2 at)
    {
        frame.Pointer = at;
        frame.PointerDown = true;
        frame.PointerHeld = true;
    }

    private void Release(ScriptFrame frame)
    {
        _releasePending = false;
        frame.PointerUp = true;
        frame.PointerHeld = false;
    }
}
