using System.Collections;
using Platform.Logging;
using Platform.Routines;

namespace Platform.Scenes;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the hooks in this order over a life:
/// <see cref="OnCreate"/> when added (even to an inactive object), <see cref="OnEnable"/> whenever it
/// becomes active and enabled, <see cref="OnFirstFrame"/> once on the frame after that first happened,
/// then <see cref="OnUpdate"/> each frame and <see cref="OnFixedStep"/> each fixed step while live,
/// <see cref="OnDisable"/> when it stops being live, and <see cref="OnDestroy"/> at the end.
/// An exception from a hook is logged with the object's path; the frame goes on.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("Component is not attached");

    public Engine Engine => SceneObject.Engine;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            RefreshLive();
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled { get; private set; }

    /// <summary>The object's transform and name, for convenience.</summary>
    public string Name => SceneObject.Name;

    internal bool IsRemoved { get; private set; }

    internal bool HasStarted { get; set; }

    internal long EnabledFrame { get; private set; }

    /// <summary>Where this component sits in the engine's every-frame list (-1 when not there).</summary>
    internal int UpdateSlot { get; set; } = -1;

    internal int FixedSlot { get; set; } = -1;

    internal int FirstFrameSlot { get; set; } = -1;

    internal ComponentHooks Hooks { get; private set; } = ComponentHooks.None;

    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null)
            Engine.Routines.Stop(routine);
    }

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    /// <summary>Removes this component at once: disable, then destruction.</summary>
    public void Remove()
    {
        if (IsRemoved)
            return;
        Teardown();
        SceneObject.RemoveComponent(this);
    }

    protected virtual void OnCreate()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void OnFirstFrame()
    {
    }

    protected virtual void OnUpdate()
    {
    }

    protected virtual void OnFixedStep()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    internal void RunFirstFrame() => OnFirstFrame();

    internal void RunUpdate() => OnUpdate();

    internal void RunFixedStep() => OnFixedStep();

    internal void Attach(SceneObject sceneObject)
    {
        _sceneObject = sceneObject;
        Hooks = ComponentHookTable.Of(GetType());
        Invoke(static c => c.OnCreate(), "OnCreate");
        RefreshLive();
    }

    internal void RefreshLive()
    {
        if (_sceneObject is null)
            return;
        var live = _enabled && !IsRemoved && !_sceneObject.IsGone && _sceneObject.ActiveInHierarchy;
        if (live == IsActiveAndEnabled)
            return;
        IsActiveAndEnabled = live;
        if (live)
        {
            EnabledFrame = Engine.Time.FrameCount;
            Engine.Dispatcher.Add(this);
            Invoke(static c => c.OnEnable(), "OnEnable");
        }
        else
        {
            Engine.Dispatcher.Remove(this);
            Engine.Routines.StopAll(this);
            Invoke(static c => c.OnDisable(), "OnDisable");
        }
    }

    internal void Teardown()
    {
        if (IsRemoved)
            return;
        if (IsActiveAndEnabled)
        {
            IsActiveAndEnabled = false;
            Engine.Dispatcher.Remove(this);
            Engine.Routines.StopAll(this);
            Invoke(static c => c.OnDisable(), "OnDisable");
        }
        IsRemoved = true;
        Invoke(static c => c.OnDestroy(), "OnDestroy");
    }

    internal void Invoke(Action<Component> hook, string hookName)
    {
        try
        {
            hook(this);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{GetType().Name}.{hookName} on {_sceneObject?.Path}");
        }
    }
}
