using Platform.Logging;

namespace Platform.Scenes;

/// <summary>
/// The registered scenes of an edition (by build index and name) and the one that is loaded.
/// A load asked for during a frame happens at its end: the old scene's objects are destroyed,
/// except those that survive scene changes, and the new scene's builder lays out its objects.
/// </summary>
public sealed class SceneManager
{
    private readonly List<(int Index, string Name, Action<Scene> Build)> _registered = [];
    private (int Index, string Name, Action<Scene> Build)? _pending;

    internal SceneManager()
    {
        ActiveScene = new Scene("Startup", 0);
        SurvivorScene = new Scene("Survivors", -1);
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects that survive scene changes.</summary>
    public Scene SurvivorScene { get; }

    public event Action<Scene>? SceneLoaded;

    public void Register(int buildIndex, string name, Action<Scene> build)
    {
        if (_registered.Exists(s => s.Index == buildIndex || s.Name == name))
            throw new InvalidOperationException($"Scene {name} ({buildIndex}) is registered twice");
        _registered.Add((buildIndex, name, build));
    }

    public bool IsRegistered(string name) => _registered.Exists(s => s.Name == name);

    public void Load(string name) => Queue(_registered.FindIndex(s => s.Name == name), name);

    public void Load(int buildIndex) => Queue(_registered.FindIndex(s => s.Index == buildIndex), buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The active object at an absolute path such as "/Main Camera", in the loaded scene or among the survivors.</summary>
    public SceneObject? Find(string path)
    {
        var trimmed = path.TrimStart('/');
        var slash = trimmed.IndexOf('/', StringComparison.Ordinal);
        var rootName = slash < 0 ? trimmed : trimmed[..slash];
        foreach (var scene in (Scene[])[ActiveScene, SurvivorScene])
        {
            foreach (var root in scene.Roots)
            {
                if (root.Name != rootName || !root.ActiveInHierarchy || root.IsDestroyed)
                    continue;
                var found = slash < 0 ? root : root.FindChild(trimmed[(slash + 1)..]);
                if (found is { ActiveInHierarchy: true, IsDestroyed: false })
                    return found;
            }
        }
        return null;
    }

    private void Queue(int registeredAt, string what)
    {
        if (registeredAt < 0)
        {
            Log.Error($"Scene {what} is not registered");
            return;
        }
        _pending = _registered[registeredAt];
    }

    /// <summary>Runs at the end of a frame: replaces the scene when a load was asked for.</summary>
    internal void ApplyPendingLoad()
    {
        if (_pending is not { } next)
            return;
        _pending = null;
        var old = ActiveScene;
        foreach (var root in old.Roots.ToArray())
            root.DestroyNow();
        ActiveScene = new Scene(next.Name, next.Index);
        Log.Info($"Scene loaded: {next.Name}");
        next.Build(ActiveScene);
        SceneLoaded?.Invoke(ActiveScene);
    }

    internal void DestroyAll()
    {
        foreach (var scene in (Scene[])[ActiveScene, SurvivorScene])
        {
            foreach (var root in scene.Roots.ToArray())
                root.DestroyNow();
        }
    }
}
