using System.Numerics;
using System.Text;

namespace Desktop.Scripting;

/// <summary>The input a script gives one frame, in canvas units (y down from the top).</summary>
public sealed class ScriptFrame
{
    public Vector2 Pointer { get; set; }

    public bool PointerDown { get; set; }

    public bool PointerHeld { get; set; }

    public bool PointerUp { get; set; }

    public float Wheel { get; set; }

    public List<string> Keys { get; } = [];

    public StringBuilder Text { get; } = new();

    public List<string> Screenshots { get; } = [];

    public bool Quit { get; set; }

    internal void Clear()
    {
        PointerDown = false;
        PointerUp = false;
        Wheel = 0;
        Keys.Clear();
        Text.Clear();
        Screenshots.Clear();
        Quit = false;
    }
}
