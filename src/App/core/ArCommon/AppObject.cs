using Platform.Logging;
using Platform.Scenes;

namespace ArCommon;

/// <summary>
/// What every edition's application object shares: one registered instance per run that publishes
/// the edition's services, survives scene changes and is tagged with a GUID; a second one destroys
/// itself at once and never touches the registered instance. The registration lives on the run's
/// engine (<see cref="Platform.Engine.State"/>), so a new engine starts without one.
/// </summary>
public abstract class AppObject<TSelf> : Component
    where TSelf : AppObject<TSelf>
{
    private Guid _guid;

    /// <summary>The registered application object of the running engine, or null before one was created.</summary>
    public static TSelf? Instance => Platform.Engine.Current?.State.Get<Registration>().Instance;

    public Guid Guid => _guid;

    protected override void OnCreate()
    {
        Log.Info("APP creating ({0})", SceneObject.Path);
        var registration = Engine.State.Get<Registration>();
        if (registration.Instance is not null)
        {
            SceneObject.Destroy();
            return;
        }
        registration.Instance = (TSelf)this;
        PublishServices();
        SceneObject.SurvivesSceneChange = true;
        registration.Guid = Guid.NewGuid();
        _guid = registration.Guid;
        Log.Info("APP Singleton has been created. guid({0}) ", _guid.ToString("D"));
    }

    protected override void OnDestroy()
    {
        LogDestructionEntry(_guid);
        var registration = Engine.State.Get<Registration>();
        if (_guid != registration.Guid || registration.Instance != this)
            return;
        registration.Instance = null;
        Log.Info("APP Singleton has been destroyed. guid({0}) ", _guid.ToString("D"));
        OnRegisteredInstanceDestroyed();
    }

    /// <summary>Copies the wired service components into the edition's static accessors.</summary>
    protected abstract void PublishServices();

    protected abstract void LogDestructionEntry(Guid guid);

    protected virtual void OnRegisteredInstanceDestroyed()
    {
    }

    /// <summary>The published services of the running engine's edition, kept on that engine; empty without one.</summary>
    protected static T Published<T>()
        where T : class, new() =>
        Platform.Engine.Current?.State.Get<T>() ?? new T();

    /// <summary>A wired service, or a clear error when the scene left it empty.</summary>
    protected static T Require<T>(T? service, string name)
        where T : class =>
        service ?? throw new InvalidOperationException($"APP.{name} is not available: no application object, or the scene did not wire it");

    /// <summary>Which object is the run's registered instance, and its GUID.</summary>
    private sealed class Registration
    {
        public TSelf? Instance { get; set; }

        public Guid Guid { get; set; }
    }
}
