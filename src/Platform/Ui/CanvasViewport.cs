using System.Numerics;

namespace Platform.Ui;

/// <summary>
/// Where the canvas sits in the window: scaled uniformly to fit and centred, with bars on the
/// sides that do not match (letterbox). Canvas units have y up from the bottom-left corner;
/// window pixels have y down from the top-left corner.
/// </summary>
public readonly record struct CanvasViewport(float CanvasWidth, float CanvasHeight, float Scale, float OffsetX, float OffsetY)
{
    public static CanvasViewport Fit(float windowWidth, float windowHeight, float canvasWidth, float canvasHeight)
    {
        var scale = Math.Min(windowWidth / canvasWidth, windowHeight / canvasHeight);
        if (!(scale > 0))
            scale = 1f;
        return new CanvasViewport(
            canvasWidth,
            canvasHeight,
            scale,
            (windowWidth - canvasWidth * scale) / 2f,
            (windowHeight - canvasHeight * scale) / 2f);
    }

    public Vector2 WindowToCanvas(Vector2 pixel) =>
        new((pixel.X - OffsetX) / Scale, CanvasHeight - (pixel.Y - OffsetY) / Scale);

    public Vector2 CanvasToWindow(Vector2 canvas) =>
        new(OffsetX + canvas.X * Scale, OffsetY + (CanvasHeight - canvas.Y) * Scale);
}
