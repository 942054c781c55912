namespace Korvit;

/// <summary>The side a window slides in from or out to.</summary>
public enum WindowTransition
{
    None = 0,
    Left = 1,
    Right = 2,
    Top = 3,
    Bottom = 4,
}
