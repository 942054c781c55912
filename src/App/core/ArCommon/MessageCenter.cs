using Platform.Scenes;

namespace ArCommon;

/// <summary>Application-wide events of the single-artist editions.</summary>
public sealed class MessageCenter : Component
{
    /// <summary>Raised with the image name of a target when its handler finds it.</summary>
    public Action<string>? OnTargetFound;
}
