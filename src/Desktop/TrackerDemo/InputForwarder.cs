/*
 * Polls Raylib's mouse and keyboard and passes what it finds to an interactive camera; with a null
 * camera a call does nothing. Positions are converted from window to picture pixels first, so the
 * camera needn't know where or how large its view is drawn. Presses and releases are per-frame
 * states, so Forward belongs once in each drawn frame.
 */
using System.Numerics;
using Platform.Tracking;
using Raylib_cs;
using Key = Platform.Input.Key;

namespace Desktop.TrackerDemo;

/// <summary>Hands the window's mouse and keys to an interactive camera, in camera-picture pixels.</summary>
internal sealed class InputForwarder(IInteractiveCameraSource? camera)
{
    private static readonly (KeyboardKey Raylib, Key Ours)[] _held =
    [
        (KeyboardKey.W, Key.W), (KeyboardKey.S, Key.S), (KeyboardKey.A, Key.A), (KeyboardKey.D, Key.D),
        (KeyboardKey.Q, Key.Q), (KeyboardKey.E, Key.E), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
    ];

    public void Forward(Rectangle view, int pictureWidth, float seconds)
    {
        if (camera is null)
            return;
        // One scale serves both axes, so the view must keep the picture's aspect ratio. A
        // 1280-pixel picture in a 640-wide view at X 100 gives scale 2, and a mouse at X 150
        // becomes 100.
        var scale = pictureWidth / view.Width;
        var mouse = Raylib.GetMousePosition();
        var point = new Vector2((mouse.X - view.X) * scale, (mouse.Y - view.Y) * scale);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
            camera.PointerDown(point, PointerButton.Primary);
        else if (Raylib.IsMouseButtonPressed(MouseButton.Right))
            camera.PointerDown(point, PointerButton.Secondary);
        if (Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonDown(MouseButton.Right))
            camera.PointerMove(point);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left) || Raylib.IsMouseButtonReleased(MouseButton.Right))
            camera.PointerUp(point);
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
            camera.Wheel(point, wheel);
        foreach (var (raylib, ours) in _held)
        {
            if (Raylib.IsKeyDown(raylib))
                camera.HoldKey(ours, seconds);
        }
        if (Raylib.IsKeyPressed(KeyboardKey.R))
            camera.PressKey(Key.R);
    }
}
