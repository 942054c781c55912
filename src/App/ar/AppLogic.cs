using Platform.Scenes;

namespace Velora;

/// <summary>The catalogue edition's AR logic (targets, video surfaces); built with the AR scene.</summary>
public sealed class AppLogic : Component;
