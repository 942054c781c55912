namespace Solenne;

/// <summary>Which of the landscape player's play and pause buttons is offered.</summary>
public enum PlayButtonMode
{
    /// <summary>The video plays; the pause button is shown.</summary>
    Play = 0,

    /// <summary>The video is paused; the play button is shown.</summary>
    Pause = 1,
}
