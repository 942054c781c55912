using Platform.Scenes;

namespace Velora;

/// <summary>Follows the found targets and their combos in the AR scene; built with the AR scene.</summary>
public sealed class MultiArObjectManager : Component;
