using System.Numerics;

namespace Platform.Scenes;

/// <summary>
/// An object of a scene: a name, an active switch, a place in the hierarchy (ordered children),
/// a transform relative to its parent, and components. A new object joins the running engine's
/// active scene, as a root when it has no parent.
/// </summary>
public sealed partial class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private Vector3 _localScale = Vector3.One;
    private Quaternion _localRotation = Quaternion.Identity;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    public SceneObject(string name, SceneObject? parent = null)
        : this(name, parent, Engine.Current ?? throw new InvalidOperationException("No engine is running"))
    {
    }

    internal SceneObject(string name, SceneObject? parent, Engine engine)
    {
        Name = name;
        Engine = engine;
        if (parent is null)
        {
            Scene = engine.Scenes.ActiveScene;
            Scene.AddRoot(this);
            _activeInHierarchy = true;
        }
        else
        {
            Scene = parent.Scene;
            Parent = parent;
            parent._children.Add(this);
            _activeInHierarchy = parent._activeInHierarchy;
        }
    }

    public string Name { get; set; }

    public Engine Engine { get; }

    public Scene Scene { get; private set; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and every parent are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>True once <see cref="Destroy"/> was called, even before the end of the frame.</summary>
    public bool IsDestroyed { get; private set; }

    internal bool IsGone { get; private set; }

    /// <summary>"/Root/Child/Leaf".</summary>
    public string Path => Parent is null ? "/" + Name : Parent.Path + "/" + Name;

    /// <summary>Index among the parent's children (or the scene's roots); later siblings draw on top.</summary>
    public int SiblingIndex
    {
        get => Parent is null ? IndexInRoots() : Parent._children.IndexOf(this);
        set
        {
            var siblings = Parent?._children;
            if (siblings is null)
                return;
            siblings.Remove(this);
            siblings.Insert(Math.Clamp(value, 0, siblings.Count), this);
        }
    }

    /// <summary>Keeps this object's root alive when another scene is loaded.</summary>
    public bool SurvivesSceneChange
    {
        get => Root.Scene == Engine.Scenes.SurvivorScene;
        set
        {
            if (value && !SurvivesSceneChange)
                Root.MoveToScene(Engine.Scenes.SurvivorScene);
        }
    }

    public SceneObject Root => Parent is null ? this : Parent.Root;

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
            return;
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    /// <summary>Moves this object under <paramref name="parent"/> (or to the scene's roots).</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPose = false)
    {
        if (parent == Parent)
            return;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException($"{Path} cannot become a child of its own descendant");
        }

        var world = LocalToWorld;
        if (Parent is null)
            Scene.RemoveRoot(this);
        else
            Parent._children.Remove(this);

        Parent = parent;
        if (parent is null)
            Scene.AddRoot(this);
        else
        {
            parent._children.Add(this);
            SetSceneRecursive(parent.Scene);
        }

        if (keepWorldPose)
        {
            var local = parent is null ? world : world * Inverse(parent.LocalToWorld);
            if (Matrix4x4.Decompose(local, out var scale, out var rotation, out var translation))
            {
                _localScale = scale;
                _localRotation = rotation;
                LocalPosition = translation;
            }
        }
        RefreshActiveInHierarchy();
    }

    /// <summary>Finds a descendant by a relative path such as "Panel/Button".</summary>
    public SceneObject? FindChild(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            foreach (var child in current._children)
            {
                if (child.Name == part && !child.IsGone)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    /// <summary>Marks this object and its children for destruction at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
            return;
        MarkDestroyed();
        Engine.ScheduleDestroy(this);
    }

    public override string ToString() => Path;

    private void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (var child in _children)
            child.MarkDestroyed();
    }

    /// <summary>Runs disable and destruction, children first, and unlinks the object.</summary>
    internal void DestroyNow()
    {
        if (IsGone)
            return;
        IsDestroyed = true;
        for (var i = _children.Count - 1; i >= 0; i--)
            _children[i].DestroyNow();
        foreach (var component in _components)
            component.Teardown();
        IsGone = true;
        if (Parent is null)
            Scene.RemoveRoot(this);
        else
            Parent._children.Remove(this);
    }

    internal void MoveToScene(Scene scene)
    {
        if (Parent is not null)
            throw new InvalidOperationException("Only a root object moves between scenes");
        Scene.RemoveRoot(this);
        scene.AddRoot(this);
        SetSceneRecursive(scene);
    }

    private void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var child in _children)
            child.SetSceneRecursive(scene);
    }

    private int IndexInRoots()
    {
        var roots = Scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i] == this)
                return i;
        }
        return -1;
    }

    private void RefreshActiveInHierarchy()
    {
        var active = _activeSelf && (Parent?._activeInHierarchy ?? true);
        if (active == _activeInHierarchy)
            return;
        _activeInHierarchy = active;
        foreach (var component in _components)
            component.RefreshLive();
        foreach (var child in _children)
            child.RefreshActiveInHierarchy();
    }

    private static Matrix4x4 Inverse(Matrix4x4 matrix) =>
        Matrix4x4.Invert(matrix, out var inverse) ? inverse : Matrix4x4.Identity;
}
