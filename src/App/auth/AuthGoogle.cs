using Platform.Scenes;

namespace Korvit;

/// <summary>Reserved place for a further sign-in backend.</summary>
public sealed class AuthGoogle : Component;
