using System.Numerics;

namespace Platform.Ui;

/// <summary>The pointer as a handler sees it, in canvas units (y up). One instance is reused for every event.</summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous drag event.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Wheel notches this frame (positive = away from the user, which scrolls up).</summary>
    public float ScrollDelta { get; internal set; }
}
