/*
 * Moves each component between three lists as it goes live, starts and stops. Component calls Add
 * and Remove when its live state changes; RunFirstFrames then takes due components out of the
 * first-frame list and schedules them for RunUpdates and RunFixedSteps. A component that goes live
 * again with HasStarted set skips the first-frame list.
 */
namespace Platform.Scenes;

/// <summary>
/// Keeps the live components that have per-frame hooks and calls those hooks in the engine's phases.
/// A component waits in the first-frame list until the frame after it became live.
/// </summary>
internal sealed class ComponentDispatcher
{
    // Objects waiting for destruction at the end of the frame get no more calls.
    private static readonly Action<Component> _update = static c =>
    {
        if (!c.SceneObject.IsDestroyed)
            c.Invoke(static x => x.RunUpdate(), "OnUpdate");
    };

    private static readonly Action<Component> _fixedStep = static c =>
    {
        if (!c.SceneObject.IsDestroyed)
            c.Invoke(static x => x.RunFixedStep(), "OnFixedStep");
    };

    /// <summary>
    /// Each list keeps its index in a slot of its own on the component, so removal needs no search
    /// and one component can sit in several lists.
    /// </summary>
    private readonly ComponentList _firstFrame = new(static c => c.FirstFrameSlot, static (c, s) => c.FirstFrameSlot = s);
    private readonly ComponentList _updates = new(static c => c.UpdateSlot, static (c, s) => c.UpdateSlot = s);
    private readonly ComponentList _fixedSteps = new(static c => c.FixedSlot, static (c, s) => c.FixedSlot = s);
    private readonly Action<Component> _startIfDue;
    private long _frame;

    public ComponentDispatcher() => _startIfDue = StartIfDue;

    public int UpdateCount => _updates.Count;

    public void Add(Component component)
    {
        if (!component.HasStarted)
            _firstFrame.Add(component);
        else
            Schedule(component);
    }

    public void Remove(Component component)
    {
        // A list that does not hold the component has slot -1 and ignores the call.
        _firstFrame.Remove(component);
        _updates.Remove(component);
        _fixedSteps.Remove(component);
    }

    public void RunFirstFrames(long frame)
    {
        _frame = frame;
        _firstFrame.Walk(_startIfDue);
    }

    public void RunUpdates() => _updates.Walk(_update);

    public void RunFixedSteps() => _fixedSteps.Walk(_fixedStep);

    private void StartIfDue(Component component)
    {
        // Enabled in frame 10, a component is passed over by RunFirstFrames(10), stays listed and
        // starts in frame 11.
        if (component.EnabledFrame >= _frame || component.SceneObject.IsDestroyed)
            return;
        _firstFrame.Remove(component);
        // Set before the hook runs, so a hook that disables and re-enables its component does not
        // queue a second first frame.
        component.HasStarted = true;
        if ((component.Hooks & ComponentHooks.FirstFrame) != 0)
            component.Invoke(static c => c.RunFirstFrame(), "OnFirstFrame");
        // The hook may have disabled or removed the component; if it was re-enabled there, the
        // lists ignore the second add.
        if (component.IsActiveAndEnabled)
            Schedule(component);
    }

    private void Schedule(Component component)
    {
        if ((component.Hooks & ComponentHooks.Update) != 0)
            _updates.Add(component);
        if ((component.Hooks & ComponentHooks.FixedStep) != 0)
            _fixedSteps.Add(component);
    }
}
