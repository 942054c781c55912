using Platform.Scenes;

namespace ArCommon;

/// <summary>The photo cache with the My-AR list of the single-artist editions; built with the edition's screens.</summary>
public sealed class ArAssetManager : Component;
