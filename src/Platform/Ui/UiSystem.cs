using System.Runtime.CompilerServices;
using Platform.Input;

namespace Platform.Ui;

/// <summary>
/// The UI of one engine. In the engine's late-layout phase it first hands this frame's pointer and
/// keys to the elements the user saw (last frame's layout), then lays out every active canvas and
/// records the graphics in drawing order for the host to draw.
/// </summary>
public sealed class UiSystem
{
    private static readonly ConditionalWeakTable<Engine, UiSystem> _systems = [];

    private readonly Engine _engine;
    private readonly List<UiCanvas> _canvases = [];
    private readonly List<UiDrawItem> _drawList = [];
    private readonly PointerDispatcher _pointer;

    private UiSystem(Engine engine)
    {
        _engine = engine;
        _pointer = new PointerDispatcher(this);
        engine.LateLayout += OnLateLayout;
    }

    /// <summary>This frame's graphics, back to front.</summary>
    public IReadOnlyList<UiDrawItem> DrawList => _drawList;

    public IReadOnlyList<UiCanvas> Canvases => _canvases;

    /// <summary>Where the canvas sits in the window for this frame.</summary>
    public CanvasViewport Viewport { get; private set; }

    public TextInput? Focused { get; private set; }

    /// <summary>The frame of the latest layout.</summary>
    public long LayoutFrame { get; private set; } = -1;

    public static UiSystem Of(Engine engine) => _systems.GetValue(engine, static e => new UiSystem(e));

    /// <summary>Moves keyboard focus (null clears it); the input that loses it ends its edit.</summary>
    public void Focus(TextInput? input)
    {
        if (Focused == input)
            return;
        var previous = Focused;
        Focused = input;
        previous?.Unfocused();
        input?.Focused();
    }

    /// <summary>The topmost graphic that catches the pointer at a canvas point, or null.</summary>
    public Graphic? Raycast(System.Numerics.Vector2 canvasPoint)
    {
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            var item = _drawList[i];
            if (!item.Raycastable || (item.Clipped && !item.Clip.Contains(canvasPoint)))
                continue;
            var graphic = item.Graphic;
            if (graphic.IsActiveAndEnabled && graphic.RectBox.ContainsCanvasPoint(canvasPoint))
                return graphic;
        }
        return null;
    }

    /// <summary>Lays out every canvas now (tests and the host call it; the engine does it each frame).</summary>
    public void LayoutNow()
    {
        var (width, height) = UiCanvas.SizeFor(_engine.Screen.Orientation);
        Viewport = CanvasViewport.Fit(_engine.Screen.Width, _engine.Screen.Height, width, height);
        LayoutFrame = _engine.Time.FrameCount;
        _drawList.Clear();
        foreach (var canvas in _canvases)
            UiLayout.LayoutCanvas(canvas, width, height, LayoutFrame, _drawList);
    }

    internal void Register(UiCanvas canvas)
    {
        if (_canvases.Contains(canvas))
            return;
        var at = _canvases.FindLastIndex(c => c.SortOrder <= canvas.SortOrder) + 1;
        _canvases.Insert(at, canvas);
    }

    internal void Unregister(UiCanvas canvas) => _canvases.Remove(canvas);

    private void OnLateLayout()
    {
        var input = _engine.Input;
        _pointer.Process(Viewport.WindowToCanvas(input.PointerPosition), input);
        if (Focused is { } focused)
        {
            if (!focused.IsActiveAndEnabled)
                Focus(null);
            else
                SendKeys(focused, input);
        }
        LayoutNow();
    }

    private static void SendKeys(TextInput focused, InputState input)
    {
        if (input.TypedText.Length > 0)
            focused.Type(input.TypedText);
        foreach (var (key, edit) in _editKeys)
        {
            if (input.WasPressed(key) && focused.IsFocused)
                focused.Press(edit);
        }
    }

    private static readonly (Key, EditKey)[] _editKeys =
    [
        (Key.Backspace, EditKey.Backspace),
        (Key.Delete, EditKey.Delete),
        (Key.Left, EditKey.Left),
        (Key.Right, EditKey.Right),
        (Key.Home, EditKey.Home),
        (Key.End, EditKey.End),
        (Key.Enter, EditKey.Enter),
    ];
}
