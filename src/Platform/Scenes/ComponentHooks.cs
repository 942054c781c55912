/*
 * Finds by reflection which per-frame hooks a component type overrides and caches the flags by
 * type; Component.Attach stores them and ComponentDispatcher tests them to pick its lists.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Scenes;

/// <summary>Which per-frame hooks a component type overrides, so the engine only calls those.</summary>
[Flags]
internal enum ComponentHooks
{
    None = 0,
    FirstFrame = 1,
    Update = 2,
    FixedStep = 4,
}

internal static class ComponentHookTable
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> _cache = new();

    public static ComponentHooks Of(Type type) => _cache.GetOrAdd(type, static t =>
    {
        var hooks = ComponentHooks.None;
        if (Overrides(t, "OnFirstFrame"))
            hooks |= ComponentHooks.FirstFrame;
        if (Overrides(t, "OnUpdate"))
            hooks |= ComponentHooks.Update;
        if (Overrides(t, "OnFixedStep"))
            hooks |= ComponentHooks.FixedStep;
        return hooks;
    });

    /// <summary>
    /// The lookup yields the most derived version, so an override inherited from an intermediate
    /// base class counts too; Component is the declaring type only when nothing overrides the hook.
    /// </summary>
    private static bool Overrides(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)?.DeclaringType != typeof(Component);
}
