/*
 * Sets up the player and binds the buttons once, on the first frame, so the properties must be
 * filled before then. Without a player nothing is bound, not even the landscape button; a button
 * left null is skipped.
 */
using Platform.Logging;
using Platform.Scenes;
using Platform.Screen;
using Platform.Ui;
using Platform.Video;

namespace Solenne;

/// <summary>A plain full-screen test player of one fixed URL, with landscape, play, pause, stop and +5 s buttons.</summary>
public sealed class ViewFullScreenVideo : Component
{
    public VideoPlayer? VideoPlayer { get; set; }

    public Button? LandscapeButton { get; set; }

    public Button? PlayButton { get; set; }

    public Button? PauseButton { get; set; }

    public Button? StopButton { get; set; }

    public Button? ForwardButton { get; set; }

    public string Url { get; set; } = "";

    protected override void OnFirstFrame()
    {
        if (VideoPlayer is not { } player)
            return;
        // The address goes in before Prepare, which works on the URL the player holds.
        player.Url = Url;
        player.Prepare();
        LandscapeButton?.OnClick.AddListener(() => Engine.Screen.Orientation = ScreenOrientation.LandscapeLeft);
        PlayButton?.OnClick.AddListener(player.Play);
        PauseButton?.OnClick.AddListener(player.Pause);
        StopButton?.OnClick.AddListener(player.Stop);
        // The position is read at each press, so a click at 12 s seeks to 17 s.
        ForwardButton?.OnClick.AddListener(() => player.Time += PopUpVideoPlayLandscape.SkipSeconds);
        Log.Info("canSetPlaybackSpeed({0}) ", player.CanSetPlaybackSpeed);
    }
}
