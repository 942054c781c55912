namespace Korvit;

/// <summary>What happened to the window stack.</summary>
public enum UiEvent
{
    ViewPushed = 0,
    ViewPopped = 1,
}
