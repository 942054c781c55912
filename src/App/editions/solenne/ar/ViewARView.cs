using ArCommon;

namespace Solenne;

/// <summary>
/// Solenne's AR view: the guide fades in 0.2 s after the view shows. Back from the landscape player, the
/// guide waits 1.2 s and so does the close button, while the screen turns back to portrait.
/// </summary>
public sealed class ViewARView : SingleArtistArView
{
    public const float HudDelaySeconds = 0.2f;
    public const float AfterLandscapeSeconds = 1.2f;

    protected override MessageCenter MsgCenter => APP.MsgCenter;

    protected override SingleArtistMainLogic Logic => APP.Logic;

    protected override EditionAudioManager AudioMgr => APP.AudioMgr;

    protected override float HudDelay(string previousWindow) =>
        previousWindow == Consts.VideoPlayLandscape ? AfterLandscapeSeconds : HudDelaySeconds;

    protected override float HeaderDelay(string previousWindow) =>
        previousWindow == Consts.VideoPlayLandscape ? AfterLandscapeSeconds : 0;
}
