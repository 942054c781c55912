using Platform.Scenes;

namespace Platform.Tracking;

/// <summary>
/// The component types a target archive may attach, by name, and the methods its found and lost events may
/// call ("Component.Method"). An archive can name only what the app registered here, so a file from outside
/// never chooses which code runs. <see cref="ImageTarget"/> is always registered.
/// </summary>
public sealed class TargetComponentRegistry
{
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Type Type, Action<Component> Call)> _handlers = new(StringComparer.Ordinal);

    public TargetComponentRegistry() => Register<ImageTarget>(nameof(ImageTarget));

    /// <summary>The registry the app fills at start and archives are loaded with unless told otherwise.</summary>
    public static TargetComponentRegistry Shared { get; } = new();

    public void Register<T>(string name) where T : Component, new()
    {
        lock (_types)
            _types[name] = typeof(T);
    }

    /// <summary>Lets events call <paramref name="call"/> on the object's <typeparamref name="T"/> as "name.method".</summary>
    public void RegisterHandler<T>(string method, Action<T> call) where T : Component, new()
    {
        var name = TypeName<T>() ?? throw new InvalidOperationException(typeof(T).Name + " is not registered");
        lock (_types)
            _handlers[name + "." + method] = (typeof(T), component => call((T)component));
    }

    internal Type? FindType(string name)
    {
        lock (_types)
            return _types.GetValueOrDefault(name);
    }

    internal (Type Type, Action<Component> Call)? FindHandler(string qualifiedName)
    {
        lock (_types)
            return _handlers.TryGetValue(qualifiedName, out var handler) ? handler : null;
    }

    private string? TypeName<T>()
    {
        lock (_types)
            return _types.FirstOrDefault(p => p.Value == typeof(T)).Key;
    }
}
