using System.Numerics;

namespace Desktop.Scripting;

/// <summary>
/// One timed line of an input script. Points are canvas units measured from the canvas's top-left
/// corner, y down, as one reads them off a screenshot of the canvas.
/// </summary>
public sealed record ScriptStep(double At, ScriptAction Action, int Line)
{
    public Vector2 From { get; init; }

    public Vector2 To { get; init; }

    /// <summary>Length of a drag in seconds.</summary>
    public double Duration { get; init; }

    /// <summary>Wheel notches (positive = up, away from the user).</summary>
    public float Wheel { get; init; }

    /// <summary>The key name, the text to type, or the screenshot file.</summary>
    public string Argument { get; init; } = "";
}
