using Platform.Scenes;

namespace Velora;

/// <summary>The catalogue edition's data store (sync, preferences, enabled packages); built with the catalogue data.</summary>
public sealed class RuntimeData : Component;
