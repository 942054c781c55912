namespace Platform.Tweening;

/// <summary>How a looping tween plays its next round.</summary>
public enum LoopType
{
    /// <summary>Every round runs from the start value to the end value.</summary>
    Restart,

    /// <summary>Rounds alternate direction: start → end, then end → start, and so on.</summary>
    Yoyo,
}
