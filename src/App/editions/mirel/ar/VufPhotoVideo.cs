using ArCommon;
using Platform.Tracking;
using Platform.Scenes;

namespace Mirel;

/// <summary>
/// The Mirel card handler: the shared find and play, with effects around the video. A glowing frame shows
/// from the find until the video starts; while it plays a soft halo and one effect drawn at random show.
/// A lost card ends its effects, turns clear and stops its video, which starts from the beginning next time.
/// </summary>
public sealed class VufPhotoVideo : PhotoCardVideoHandler
{
    private SceneObject[]? _effectsOnPlayVideo;
    private SceneObject? _vfxOnFound;
    private SceneObject? _vfxOnVideoStarted;

    /// <summary>One of them, chosen at random, shows while the video plays; may be null or empty.</summary>
    public SceneObject[]? EffectsOnPlayVideo { get => _effectsOnPlayVideo; set => _effectsOnPlayVideo = value; }

    /// <summary>Shown from the find until the video starts; may be null.</summary>
    public SceneObject? VfxOnFound { get => _vfxOnFound; set => _vfxOnFound = value; }

    /// <summary>Shown while the video plays; may be null.</summary>
    public SceneObject? VfxOnVideoStarted { get => _vfxOnVideoStarted; set => _vfxOnVideoStarted = value; }

    /// <summary>Lets the edition's recognition archive attach this handler and bind its found and lost events.</summary>
    public static void RegisterWith(TargetComponentRegistry registry)
    {
        registry.Register<VufPhotoVideo>(nameof(VufPhotoVideo));
        registry.RegisterHandler<VufPhotoVideo>(nameof(OnTargetFound), h => h.OnTargetFound());
        registry.RegisterHandler<VufPhotoVideo>(nameof(OnTargetLost), h => h.OnTargetLost());
    }

    protected override AppConfig Config => APP.Config;

    protected override EditionAudioManager AudioMgr => APP.AudioMgr;

    protected override ArAssetManager ArAssetMgr => APP.ArAssetMgr;

    protected override MessageCenter MsgCenter => APP.MsgCenter;

    protected override int DownloadVideoWindowId => (int)MirelViews.DownloadVideo;

    public void StartRandomEffects()
    {
        if (_effectsOnPlayVideo is not { Length: > 0 } effects)
            return;
        effects[Engine.Random.Next(effects.Length)].SetActive(true);
    }

    public void EndRandomEffects()
    {
        if (_effectsOnPlayVideo is null)
            return;
        foreach (var effect in _effectsOnPlayVideo)
            effect.SetActive(false);
    }

    protected override void OnCreate()
    {
        // Made before the video surface, so they are drawn first and the video lies over their middle.
        var size = CardSize;
        _vfxOnFound = CardEffects.Build(SceneObject, "VfxOnFound", CardEffects.FoundFrame, size);
        _vfxOnVideoStarted = CardEffects.Build(SceneObject, "VfxOnVideoStarted", CardEffects.Halo, size);
        _effectsOnPlayVideo =
        [
            CardEffects.Build(SceneObject, "Sparkles", CardEffects.Sparkles, size),
            CardEffects.Build(SceneObject, "Hearts", CardEffects.Hearts, size),
            CardEffects.Build(SceneObject, "Confetti", CardEffects.Confetti, size),
        ];
        base.OnCreate();
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        var size = CardSize;
        foreach (var effect in (SceneObject?[])[_vfxOnFound, _vfxOnVideoStarted, .. _effectsOnPlayVideo ?? []])
        {
            if (effect is not null)
                CardEffects.Fit(effect, size);
        }
    }

    protected override void OnLocalCopyFound() => _vfxOnFound?.SetActive(true);

    protected override void OnVideoReady()
    {
        EndRandomEffects();
        _vfxOnFound?.SetActive(false);
        _vfxOnVideoStarted?.SetActive(true);
        StartRandomEffects();
    }

    protected override void OnLost()
    {
        EndRandomEffects();
        _vfxOnFound?.SetActive(false);
        _vfxOnVideoStarted?.SetActive(false);
        SetColor(CLEAR_COLOR);
        if (VideoPlayer is { } player)
        {
            player.Stop();
            player.Url = "";
        }
    }
}
