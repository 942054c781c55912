using System.Numerics;

namespace Platform.Input;

/// <summary>
/// What the user did this frame. The host fills it before each engine frame: pointer in window
/// pixels, the primary button, the wheel, keys and typed text.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _pressed = [];
    private readonly HashSet<Key> _released = [];

    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    /// <summary>Wheel movement this frame; positive scrolls up.</summary>
    public float Wheel { get; private set; }

    /// <summary>Characters typed this frame, in order.</summary>
    public string TypedText { get; private set; } = "";

    public bool IsHeld(Key key) => _held.Contains(key);

    public bool WasPressed(Key key) => _pressed.Contains(key);

    public bool WasReleased(Key key) => _released.Contains(key);

    /// <summary>Forgets this frame's presses; held state carries on.</summary>
    public void BeginFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        Wheel = 0f;
        TypedText = "";
        _pressed.Clear();
        _released.Clear();
    }

    public void MovePointer(Vector2 position) => PointerPosition = position;

    public void SetPointerButton(bool down)
    {
        if (down == PointerHeld)
            return;
        PointerHeld = down;
        if (down)
            PointerPressed = true;
        else
            PointerReleased = true;
    }

    public void Scroll(float amount) => Wheel += amount;

    public void Type(string text) => TypedText += text;

    public void SetKey(Key key, bool down)
    {
        if (down && _held.Add(key))
            _pressed.Add(key);
        else if (!down && _held.Remove(key))
            _released.Add(key);
    }

    /// <summary>Presses and releases a key within this frame.</summary>
    public void Tap(Key key)
    {
        _pressed.Add(key);
        _released.Add(key);
    }
}
