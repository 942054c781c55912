using Platform.Logging;
using Platform.Scenes;

namespace Velora;

/// <summary>Configuration of the catalogue edition, set on the component when the scene is built.</summary>
public sealed class AppConfig : Component
{
    private const int FullFrameRate = 300;

    public bool IsReleaseVersion { get; set; }

    /// <summary>Start the runtime data from <see cref="MockVersionData"/> and <see cref="MockJsonPackageData"/> instead of the server.</summary>
    public bool UseLocalDataJson { get; set; }

    /// <summary>Video surface for cards whose shape is "circle".</summary>
    public SceneTemplate? CirclePrefab { get; set; } = VideoSurfaceTemplates.Circle;

    /// <summary>Video surfaces for "rectangle" cards by shape option; element 0 also serves cards with no shape.</summary>
    public IReadOnlyList<SceneTemplate> RectanglePrefabs { get; set; } = VideoSurfaceTemplates.Rectangles;

    /// <summary>Base URL of the catalogue server (the two catalogue files lie directly under it).</summary>
    public string CatalogueUrl { get; set; } = "";

    /// <summary>A copy of the catalogue version file shipped with the app.</summary>
    public string MockVersionData { get; set; } = "";

    /// <summary>A copy of the catalogue data file shipped with the app.</summary>
    public string MockJsonPackageData { get; set; } = "";

    protected override void OnFirstFrame()
    {
        Engine.Time.TargetFrameRate = FullFrameRate;
        Log.Info("Target frame rate: {0}", Engine.Time.TargetFrameRate);
        var id = Engine.Screen.DeviceId;
        Log.Info("Device id({0}) length({1}) model({2})", id, id.Length, Engine.Screen.DeviceModel);
    }
}
