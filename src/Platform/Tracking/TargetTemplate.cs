using Platform.Scenes;

namespace Platform.Tracking;

/// <summary>
/// A template object read from a target archive: instantiating it creates the parent object and one child per
/// target, each with its components attached and its found and lost events bound to the registered handlers.
/// Holds everything in memory, so it outlives the archive it came from.
/// </summary>
public sealed class TargetTemplate
{
    internal TargetTemplate(string name, IReadOnlyList<Child> children)
    {
        Name = name;
        Children = children;
    }

    public string Name { get; }

    /// <summary>Names of the targets, in child order.</summary>
    public IEnumerable<string> TargetNames => Children.Select(c => c.Data.Name);

    internal IReadOnlyList<Child> Children { get; }

    /// <summary>Creates the objects in the current scene (under <paramref name="parent"/>, or as a root).</summary>
    public SceneObject Instantiate(SceneObject? parent = null)
    {
        var root = new SceneObject(Name, parent);
        foreach (var child in Children)
        {
            var target = new SceneObject(child.ObjectName, root);
            foreach (var type in child.Components)
            {
                var component = target.AddComponent(type);
                if (component is ImageTarget image)
                    image.Data = child.Data;
            }
            var imageTarget = target.GetComponent<ImageTarget>();
            if (imageTarget is null)
                continue;
            foreach (var (type, call) in child.OnFound)
            {
                var receiver = target.Components.First(c => c.GetType() == type);
                imageTarget.Found += _ => call(receiver);
            }
            foreach (var (type, call) in child.OnLost)
            {
                var receiver = target.Components.First(c => c.GetType() == type);
                imageTarget.Lost += _ => call(receiver);
            }
        }
        return root;
    }

    internal sealed record Child(string ObjectName, TargetData Data, IReadOnlyList<Type> Components,
        IReadOnlyList<(Type Type, Action<Component> Call)> OnFound, IReadOnlyList<(Type Type, Action<Component> Call)> OnLost);
}
