using Platform;
using Platform.Logging;
using Platform.Scenes;

namespace Korvit;

/// <summary>
/// A component that exists once: <see cref="Instance"/> finds the one in the loaded scenes or makes
/// it on an object that survives scene changes. Once it was destroyed, or the app is quitting, it
/// answers null instead of making a new one that would outlive the run.
/// </summary>
public abstract class MonoSingleton<T> : Component
    where T : MonoSingleton<T>, new()
{
    private static readonly Lock _lock = new();
    private static T? _instance;
    private static bool _shuttingDown;
    private static Engine? _engine;

    public static T? Instance
    {
        get
        {
            var engine = Engine.Current ?? throw new InvalidOperationException("No engine is running");
            lock (_lock)
            {
                if (_engine != engine)
                {
                    // A new run starts with a clean slate.
                    _engine = engine;
                    _instance = null;
                    _shuttingDown = false;
                    engine.Quitting += () => _shuttingDown = true;
                }
                if (_shuttingDown)
                {
                    Log.Warning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed. Returning null.");
                    return null;
                }
                _instance ??= FindInScenes(engine) ?? Create();
                return _instance;
            }
        }
    }

    /// <summary>True when an instance is registered and alive.</summary>
    public static bool Exists => _instance is { IsActiveAndEnabled: true } && _engine == Engine.Current;

    protected override void OnDestroy()
    {
        lock (_lock)
        {
            if (_engine == Engine)
                _shuttingDown = true;
        }
    }

    private static T? FindInScenes(Engine engine)
    {
        foreach (var scene in (Scene[])[engine.Scenes.ActiveScene, engine.Scenes.SurvivorScene])
        {
            foreach (var root in scene.Roots)
            {
                if (!root.IsDestroyed && root.GetComponentInChildren<T>() is { } found)
                    return found;
            }
        }
        return null;
    }

    private static T Create()
    {
        var holder = new SceneObject(typeof(T).Name + " (Singleton)") { SurvivesSceneChange = true };
        return holder.AddComponent<T>();
    }
}
