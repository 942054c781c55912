using Platform;
using Platform.Ui;

namespace Desktop.Hosting;

/// <summary>
/// Draws the 3D part of a frame (the camera picture and the video surfaces placed by scene-object
/// transforms) before the UI canvas goes on top. The host calls it between clearing the window and
/// drawing the UI, with the viewport the canvas is drawn in.
/// </summary>
public interface IWorldRenderer
{
    void Draw(Engine engine, CanvasViewport viewport);
}
