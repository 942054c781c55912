/*
 * Turns one frame of input into calls on the camera, once per Forward call. The pointer runs as a
 * small state machine held in _dragging: down, then moves, then up. Wheel and keys are judged
 * afresh each frame.
 */
using Platform;
using Platform.Tracking;
using Platform.Ui;
using Raylib_cs;
using Key = Platform.Input.Key;

namespace Desktop.Ar;

/// <summary>
/// Hands this frame's pointer, wheel and keys to an interactive camera, in camera-picture pixels. A press on a
/// UI element belongs to the UI; everything else on the view plays with the camera (the virtual table).
/// </summary>
internal sealed class ArInputForwarder
{
    private static readonly Key[] _held = [Key.W, Key.S, Key.A, Key.D, Key.Q, Key.E, Key.Left, Key.Right, Key.Up, Key.Down];

    /// <summary>
    /// True from PointerDown until the matching PointerUp, across frames.
    /// </summary>
    private bool _dragging;

    public void Forward(Engine engine, IInteractiveCameraSource camera, PictureCover cover)
    {
        var input = engine.Input;
        var window = input.PointerPosition;
        var point = cover.ViewToPicture(window);
        var ui = UiSystem.Of(engine);
        var overUi = ui.Raycast(ui.Viewport.WindowToCanvas(window)) is not null;
        var inView = window.X >= cover.ViewX && window.X < cover.ViewX + cover.ViewWidth
            && window.Y >= cover.ViewY && window.Y < cover.ViewY + cover.ViewHeight;

        var secondaryPressed = Raylib.IsWindowReady() && Raylib.IsMouseButtonPressed(MouseButton.Right);
        // Only the start of a drag must be in view and off the UI; once begun, it follows the
        // pointer anywhere, so the camera still gets its PointerUp.
        if (!_dragging && inView && !overUi && (input.PointerPressed || secondaryPressed))
        {
            camera.PointerDown(point, input.PointerPressed ? PointerButton.Primary : PointerButton.Secondary);
            _dragging = true;
        }
        else if (_dragging)
        {
            // Either button keeps the drag alive, whichever began it.
            var held = input.PointerHeld || Raylib.IsMouseButtonDown(MouseButton.Right);
            if (held)
                camera.PointerMove(point);
            else
            {
                camera.PointerUp(point);
                _dragging = false;
            }
        }
        if (input.Wheel != 0 && inView && !overUi)
            camera.Wheel(point, input.Wheel);
        // A focused UI element keeps the keyboard, so typing W there does not move the camera.
        if (ui.Focused is not null)
            return;
        foreach (var key in _held)
        {
            // Held keys are sent every frame with the unscaled frame time, so the time scale does
            // not affect them; R is sent once per press.
            if (input.IsHeld(key))
                camera.HoldKey(key, engine.Time.UnscaledDeltaTime);
        }
        if (input.WasPressed(Key.R))
            camera.PressKey(Key.R);
    }
}
