/*
 * Sets the object's RectBox, added if missing, to the screen's pixel size once, when the component
 * is created.
 */
using System.Numerics;
using Platform.Logging;
using Platform.Scenes;
using Platform.Ui;

namespace Korvit;

/// <summary>Sizes a world-space canvas to the screen: one unit per pixel.</summary>
public class WorldSpaceCanvasScaler : Component
{
    private RectBox? _canvasRect;

    protected override void OnCreate()
    {
        _canvasRect = SceneObject.GetComponent<RectBox>() ?? SceneObject.AddComponent<RectBox>();
        var screen = Engine.Screen;
        Log.Info("[WorldSpaceCanvasScaler] Screen Resolution ({0}, {1}) ", screen.Width, screen.Height);
        // A 1920 by 1080 screen gives a canvas of 1920 by 1080 units.
        _canvasRect.SizeDelta = new Vector2(screen.Width, screen.Height);
    }
}
