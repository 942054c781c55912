using ArCommon;

namespace Mirel;

/// <summary>Mirel's AR view: the guide fades in as soon as the view shows.</summary>
public sealed class ViewARView : SingleArtistArView
{
    protected override MessageCenter MsgCenter => APP.MsgCenter;

    protected override SingleArtistMainLogic Logic => APP.Logic;

    protected override EditionAudioManager AudioMgr => APP.AudioMgr;

    protected override float HudDelay(string previousWindow) => 0;
}
