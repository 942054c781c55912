namespace Platform.Scenes;

/// <summary>Adding and finding the components of a scene object.</summary>
public sealed partial class SceneObject
{
    public T AddComponent<T>()
        where T : Component, new() => (T)Attach(new T());

    /// <summary>
    /// Adds a component after <paramref name="wire"/> has set its fields, so its creation hook
    /// already sees them (the way a scene file wires references before anything runs).
    /// </summary>
    public T AddComponent<T>(Action<T> wire)
        where T : Component, new()
    {
        var component = new T();
        wire(component);
        return (T)Attach(component);
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        var component = (Component?)Activator.CreateInstance(type)
            ?? throw new ArgumentException($"{type.Name} has no parameterless constructor", nameof(type));
        return Attach(component);
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsRemoved)
                return match;
        }
        return null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var found = new List<T>();
        foreach (var component in _components)
        {
            if (component is T match && !component.IsRemoved)
                found.Add(match);
        }
        return found;
    }

    /// <summary>The first component of type T on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
            return null;
        if (GetComponent<T>() is { } own)
            return own;
        foreach (var child in _children)
        {
            if (child.GetComponentInChildren<T>(includeInactive) is { } found)
                return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var found = new List<T>();
        CollectComponents(found, includeInactive);
        return found;
    }

    /// <summary>The first component of type T on this object or a parent.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var current = this; current is not null; current = current.Parent)
        {
            if (current.GetComponent<T>() is { } found)
                return found;
        }
        return null;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    private void CollectComponents<T>(List<T> found, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
            return;
        foreach (var component in _components)
        {
            if (component is T match && !component.IsRemoved)
                found.Add(match);
        }
        foreach (var child in _children)
            child.CollectComponents(found, includeInactive);
    }

    private Component Attach(Component component)
    {
        if (IsGone)
            throw new InvalidOperationException($"{Path} is destroyed");
        _components.Add(component);
        component.Attach(this);
        return component;
    }
}
