using Platform.Scenes;

namespace Velora;

/// <summary>A card the tracker sees now: its name and its target object, whose world position every check reads.</summary>
public sealed class ArTopology(string name, SceneObject transform)
{
    public string name { get; } = name;

    public SceneObject transform { get; } = transform;
}
