using Platform.Logging;
using Platform.Scenes;

namespace ArCommon;

/// <summary>
/// What every edition's application object shares: one registered instance per run that publishes
/// the edition's services, survives scene changes and is tagged with a GUID; a second one destroys
/// itself at once and never touches the registered instance.
/// </summary>
public abstract class AppObject<TSelf> : Component
    where TSelf : AppObject<TSelf>
{
    private static TSelf? _instance;
    private static Guid _instanceGuid;
    private Guid _guid;

    /// <summary>The registered application object, or null before one was created.</summary>
    public static TSelf? Instance => _instance;

    public Guid Guid => _guid;

    protected override void OnCreate()
    {
        Log.Info("APP creating ({0})", SceneObject.Path);
        if (_instance is not null)
        {
            SceneObject.Destroy();
            return;
        }
        _instance = (TSelf)this;
        PublishServices();
        SceneObject.SurvivesSceneChange = true;
        _instanceGuid = Guid.NewGuid();
        _guid = _instanceGuid;
        Log.Info("APP Singleton has been created. guid({0}) ", _guid.ToString("D"));
    }

    protected override void OnDestroy()
    {
        LogDestructionEntry(_guid);
        if (_guid != _instanceGuid || _instance != this)
            return;
        _instance = null;
        Log.Info("APP Singleton has been destroyed. guid({0}) ", _guid.ToString("D"));
        OnRegisteredInstanceDestroyed();
    }

    /// <summary>Copies the wired service components into the edition's static accessors.</summary>
    protected abstract void PublishServices();

    protected abstract void LogDestructionEntry(Guid guid);

    protected virtual void OnRegisteredInstanceDestroyed()
    {
    }

    /// <summary>A wired service, or a clear error when the scene left it empty.</summary>
    protected static T Require<T>(T? service, string name)
        where T : class =>
        service ?? throw new InvalidOperationException($"APP.{name} is not available: no application object, or the scene did not wire it");
}
