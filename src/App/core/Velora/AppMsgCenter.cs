using Platform.Scenes;

namespace Velora;

/// <summary>Application-wide events of the catalogue edition.</summary>
public sealed class AppMsgCenter : Component
{
    /// <summary>Package name, target name and address of a video to download into the package's folder.</summary>
    public Action<string, string, string>? OnDownloadVideoRequest;

    /// <summary>Whether a combo is active now.</summary>
    public Action<bool>? OnComboStatusChanged;
}
