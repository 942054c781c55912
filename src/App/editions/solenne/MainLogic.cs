using Platform.Scenes;

namespace Solenne;

/// <summary>The Solenne edition's main flow (start-up views, AR view switching, back key); built with the edition's screens.</summary>
public sealed class MainLogic : Component;
