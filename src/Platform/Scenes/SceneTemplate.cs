namespace Platform.Scenes;

/// <summary>
/// A reusable object layout (a template): instantiating it builds a fresh object tree under a parent.
/// </summary>
public sealed class SceneTemplate(string name, Action<SceneObject> build)
{
    public string Name { get; } = name;

    public SceneObject Instantiate(SceneObject? parent = null)
    {
        var root = new SceneObject(Name, parent);
        build(root);
        return root;
    }
}
