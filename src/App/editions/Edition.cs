using Platform.Scenes;

namespace Velora;

/// <summary>One edition of the app: its name, its scenes (registered with the host's settings) and the scene it starts in.</summary>
public sealed record Edition(string Name, string Title, string FirstScene, Action<SceneManager, EditionSettings> RegisterScenes);
