using Platform.Logging;
using Platform.Scenes;

namespace Korvit;

/// <summary>
/// Sizes the orthographic camera on its object so that, at 100 pixels per unit, it shows a
/// screen-sized world-space canvas exactly.
/// </summary>
public sealed class WorldSpaceUICameraResize : Component
{
    private const float UnitsPerPixel = 0.01f;

    protected override void OnCreate()
    {
        if (SceneObject.GetComponent<Camera>() is not { } camera)
        {
            Log.Warning($"WorldSpaceUICameraResize on {SceneObject.Path} has no camera to size");
            return;
        }
        camera.OrthographicSize = Engine.Screen.Height * UnitsPerPixel * 0.5f;
    }
}
