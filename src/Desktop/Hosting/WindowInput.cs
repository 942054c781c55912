/*
 * Feeds one frame of pointer, wheel, key and text input to the engine from exactly one source.
 * Both paths call BeginFrame first, then report this frame's state.
 */
using System.Numerics;
using System.Text;
using Desktop.Scripting;
using Platform.Input;
using Platform.Ui;
using Raylib_cs;

namespace Desktop.Hosting;

/// <summary>
/// Fills the engine's input for a frame: from the mouse and keyboard, or, in a scripted run, from
/// the script alone (so a stray mouse cannot disturb a test).
/// </summary>
internal sealed class WindowInput
{
    private readonly StringBuilder _typed = new();

    public void FromWindow(InputState input)
    {
        input.BeginFrame();
        input.MovePointer(Raylib.GetMousePosition());
        input.SetPointerButton(Raylib.IsMouseButtonDown(MouseButton.Left));
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
            input.Scroll(wheel);
        foreach (var (key, raylib) in KeyMap.Keys)
            input.SetKey(key, Raylib.IsKeyDown(raylib));
        // Holding a key gives no new press through SetKey, so each repeat signal is passed on as
        // an extra tap.
        foreach (var (key, raylib) in KeyMap.Repeating)
        {
            if (Raylib.IsKeyPressedRepeat(raylib))
                input.Tap(key);
        }
        _typed.Clear();
        // Several characters may queue up in one frame; reading continues until 0 marks the queue
        // empty, and invalid code points are dropped.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (Rune.IsValid(c))
                _typed.Append(new Rune(c).ToString());
        }
        if (_typed.Length > 0)
            input.Type(_typed.ToString());
    }

    public static void FromScript(InputState input, ScriptFrame frame, CanvasViewport viewport)
    {
        input.BeginFrame();
        // Script y runs opposite to canvas y: on a canvas 1000 high, 100 becomes 900.
        var canvasPoint = new Vector2(frame.Pointer.X, viewport.CanvasHeight - frame.Pointer.Y);
        input.MovePointer(viewport.CanvasToWindow(canvasPoint));
        // Without either flag the button keeps its earlier state, so drags span frames; with both,
        // the press comes before the release.
        if (frame.PointerDown)
            input.SetPointerButton(true);
        if (frame.PointerUp)
            input.SetPointerButton(false);
        if (frame.Wheel != 0)
            input.Scroll(frame.Wheel);
        foreach (var name in frame.Keys)
            input.Tap(KeyMap.FromScriptName(name));
        if (frame.Text.Length > 0)
            input.Type(frame.Text.ToString());
    }
}
