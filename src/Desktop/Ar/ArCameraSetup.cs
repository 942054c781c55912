using Platform.Logging;
using Platform.Media.Camera;
using Platform.Media.Tracking;
using Platform.Scenes;
using Platform.Tracking;

namespace Desktop.Ar;

/// <summary>
/// Gives an edition's AR camera its picture and its recogniser: opens the camera named by <c>--camera</c>
/// (virtual table by default, a portrait picture the shape of the app's canvas, drawn off the main thread;
/// <c>webcam[:N]</c>; a video or picture file) and makes every AR camera's tracker a worker-thread tracker.
/// With the virtual table, a host object keeps its tray equal to the scene's targets.
/// </summary>
internal sealed class ArCameraSetup : IDisposable
{
    /// <summary>The virtual table's picture: 9 : 16 like the canvas, so the view shows all of it.</summary>
    public const int VirtualWidth = 432;
    public const int VirtualHeight = 768;

    /// <summary>How high the virtual phone is held over the table at start, metres.</summary>
    public const float ViewHeight = 0.3f;

    private readonly ICameraSource _camera;
    private readonly SceneObject? _feedObject;

    private ArCameraSetup(ICameraSource camera, SceneObject? feedObject)
    {
        _camera = camera;
        _feedObject = feedObject;
    }

    public ICameraSource Camera => _camera;

    /// <summary>Opens the camera and installs it for the running engine; null (with the reason logged) when it cannot be opened.</summary>
    public static ArCameraSetup? Install(string? choice, Func<IReadOnlyList<string>, IReadOnlyList<string>>? layCards)
    {
        var camera = string.IsNullOrWhiteSpace(choice) || choice.Trim() == "virtual"
            ? new VirtualTableCamera([], VirtualWidth, VirtualHeight, renderInBackground: true)
            : CameraSources.Open(choice, []);
        if (camera is null)
            return null;
        Log.Info("AR camera: {0}", camera.Description);
        TrackingServices.Camera = camera;
        TrackingServices.CreateTracker = () => new ImageTracker(TrackerMode.Worker);
        SceneObject? feedObject = null;
        if (camera is VirtualTableCamera table)
        {
            // Closer than the tracker demo's phone: three cards in a row still fit, and each shows larger.
            table.Table.Rig.Position = table.Table.Rig.Position with { Y = ViewHeight };
            feedObject = new SceneObject("Virtual table feed") { SurvivesSceneChange = true };
            feedObject.AddComponent<VirtualTableFeed>(feed =>
            {
                feed.Camera = table;
                feed.LayCards = layCards;
            });
        }
        return new ArCameraSetup(camera, feedObject);
    }

    public void Dispose()
    {
        if (ReferenceEquals(TrackingServices.Camera, _camera))
        {
            TrackingServices.Camera = null;
            TrackingServices.CreateTracker = null;
        }
        _camera.Dispose();
    }
}
