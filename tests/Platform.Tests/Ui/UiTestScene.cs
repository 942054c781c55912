/*
 * Wraps a headless engine, one canvas and its UI system, and turns pointer actions into engine
 * input. The pointer helpers open an input frame, set the pointer and step the host once, so their
 * effect is visible on return. PointerAt flips y against a fixed height of 1920, which fits the
 * portrait canvas.
 */
using System.Numerics;
using Platform.Graphics;
using Platform.Hosting;
using Platform.Ui;

namespace Platform.Tests.Ui;

/// <summary>A headless engine with one canvas; clicks are given in canvas units (y up).</summary>
public sealed class UiTestScene : IDisposable
{
    public UiTestScene()
    {
        // The host comes first because UiSystem.Of needs its engine.
        Host = new HeadlessHost();
        Canvas = UiFactory.Canvas("Canvas");
        System = UiSystem.Of(Host.Engine);
    }

    public HeadlessHost Host { get; }

    public UiCanvas Canvas { get; }

    public UiSystem System { get; }

    public Button Button(string name, Vector2 centre, Vector2 size, Action onClick)
    {
        // The box is placed by its lower-left corner, so half the size is taken off: centre (540,
        // 960) and size (300, 120) give (390, 900).
        var button = UiFactory.Button(UiFactory.Box(Canvas.SceneObject, name, new Vector2(0, 0), centre - size / 2, size),
            Color.White, 10, name, 30, Color.Black);
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>The headless screen is the canvas size, so window pixels are canvas units with y flipped.</summary>
    public void PointerAt(Vector2 canvas) => Host.Engine.Input.MovePointer(new Vector2(canvas.X, 1920 - canvas.Y));

    public void Press(Vector2 at)
    {
        Host.Engine.Input.BeginFrame();
        PointerAt(at);
        Host.Engine.Input.SetPointerButton(true);
        Host.Step();
    }

    /// <summary>
    /// Leaves the button state alone, so between Press and Release this is a drag.
    /// </summary>
    public void MoveTo(Vector2 at)
    {
        Host.Engine.Input.BeginFrame();
        PointerAt(at);
        Host.Step();
    }

    public void Release(Vector2 at)
    {
        Host.Engine.Input.BeginFrame();
        PointerAt(at);
        Host.Engine.Input.SetPointerButton(false);
        Host.Step();
    }

    /// <summary>
    /// Takes two steps, so the press and the release are seen in separate frames.
    /// </summary>
    public void Click(Vector2 at)
    {
        Press(at);
        Release(at);
    }

    public void Dispose() => Host.Dispose();
}
