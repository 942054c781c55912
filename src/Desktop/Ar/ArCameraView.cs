using Platform;
using Platform.Scenes;
using Platform.Tracking;

namespace Desktop.Ar;

/// <summary>
/// The AR camera of the loaded scene as the host sees it: the first object with a <see cref="CameraTracker"/>
/// that is active in the hierarchy (its tracker may be switched off; the picture still shows) and the camera
/// source it looks through.
/// </summary>
internal readonly record struct ArCameraView(CameraTracker Tracker, ICameraSource Source)
{
    public static ArCameraView? Find(Engine engine)
    {
        foreach (var scene in (Scene[])[engine.Scenes.ActiveScene, engine.Scenes.SurvivorScene])
        {
            foreach (var root in scene.Roots)
            {
                if (!root.ActiveInHierarchy || root.GetComponentInChildren<CameraTracker>() is not { } tracker)
                    continue;
                if ((tracker.Source ?? TrackingServices.Camera) is { } source)
                    return new ArCameraView(tracker, source);
            }
        }
        return null;
    }
}
