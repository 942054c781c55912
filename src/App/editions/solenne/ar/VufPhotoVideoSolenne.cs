using ArCommon;
using Platform.Tracking;

namespace Solenne;

/// <summary>
/// The Solenne card handler. Two special cards open the landscape player with their video's address
/// instead of playing on the card, unless that player closed less than a second ago (the card is still
/// in view). A lost card's surface turns clear and its video pauses, so it plays on neither unseen nor
/// unheard; found again, it goes on from there.
/// </summary>
public sealed class VufPhotoVideoSolenne : PhotoCardVideoHandler
{
    public const string SpecialCard1 = "solenne_01_10";
    public const string SpecialCard2 = "solenne_01_11";

    /// <summary>Seconds after the landscape player closed during which a special card does not reopen it.</summary>
    public const double LandscapeGuardSeconds = 1.0;

    /// <summary>Lets the edition's recognition archive attach this handler and bind its found and lost events.</summary>
    public static void RegisterWith(TargetComponentRegistry registry)
    {
        registry.Register<VufPhotoVideoSolenne>(nameof(VufPhotoVideoSolenne));
        registry.RegisterHandler<VufPhotoVideoSolenne>(nameof(OnTargetFound), h => h.OnTargetFound());
        registry.RegisterHandler<VufPhotoVideoSolenne>(nameof(OnTargetLost), h => h.OnTargetLost());
    }

    protected override AppConfig Config => APP.Config;

    protected override EditionAudioManager AudioMgr => APP.AudioMgr;

    protected override ArAssetManager ArAssetMgr => APP.ArAssetMgr;

    protected override MessageCenter MsgCenter => APP.MsgCenter;

    protected override int DownloadVideoWindowId => (int)SolenneViews.DownloadVideo;

    protected override bool OpensElsewhere(string imageName)
    {
        if (imageName != SpecialCard1 && imageName != SpecialCard2)
            return false;
        if (Engine.Time.RealtimeSinceStartup - PopUpVideoPlayLandscape.LastTime <= LandscapeGuardSeconds)
            return true;
        Korvit.UiManager.Current?.OpenWindow((int)SolenneViews.VideoPlayLandscape, APP.Data.GetVideoUrl(imageName));
        return true;
    }

    protected override void OnLost()
    {
        SetColor(CLEAR_COLOR);
        VideoPlayer?.Pause();
    }
}
