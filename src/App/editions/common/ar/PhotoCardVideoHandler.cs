using Platform.Graphics;
using Platform.Logging;
using Platform.Scenes;
using Platform.Tasks;
using Platform.Tracking;
using Platform.Tweening;
using Platform.Video;

namespace ArCommon;

/// <summary>
/// What the target handlers of the single-artist editions share. The handler sits beside the card's image
/// target and builds the card's video surface under it. Found: the found sound, then the saved copy of the
/// card's video plays on the card, faded in once prepared, or the download popup opens when there is none.
/// A find's pending prepare and fade end when the card is lost or found again, so a lost card never fades
/// in and plays.
/// </summary>
public abstract class PhotoCardVideoHandler : Component
{
    /// <summary>White with alpha 0: the surface is invisible.</summary>
    public static readonly Color CLEAR_COLOR = new(1f, 1f, 1f, 0f);

    private const int PrepareWaits = 40;
    private const float PrepareWaitSeconds = 0.1f;
    private const float FadeInSeconds = 0.2f;
    private const float PlayAtOnceFadeSeconds = 2f;

    /// <summary>The surface template spans 10 × 10 units; the card is scaled onto it.</summary>
    private const float TemplateSize = 10f;

    private VideoPlayer? _videoPlayer;
    private SurfaceRenderer? _renderer;
    private ImageTarget? _imageTarget;
    private CancellationTokenSource? _pendingPlay;

    public VideoPlayer? VideoPlayer => _videoPlayer;

    public SurfaceRenderer? Renderer => _renderer;

    /// <summary>The card's image name: the recognised target's name.</summary>
    public string ImageName => (_imageTarget ?? SceneObject.GetComponent<ImageTarget>())?.TargetName is { Length: > 0 } name ? name : SceneObject.Name;

    protected abstract AppConfig Config { get; }

    protected abstract EditionAudioManager AudioMgr { get; }

    protected abstract ArAssetManager ArAssetMgr { get; }

    protected abstract MessageCenter MsgCenter { get; }

    /// <summary>The edition's download popup.</summary>
    protected abstract int DownloadVideoWindowId { get; }

    public void OnTargetFound()
    {
        Log.Info("> OnTargetFound name({0}) ", SceneObject.Name);
        CancelPendingPlay();
        if (Config.SoundEffectsEnabled)
            AudioMgr.TargetFound?.Play();
        var name = ImageName;
        var path = ArAssetMgr.GetCachedFilePath("", name, Consts.mp4);
        if (OpensElsewhere(name))
            return;
        if (path.Length == 0)
        {
            Korvit.UiManager.Current?.OpenWindow(DownloadVideoWindowId, new UrlDownloadInfo
            {
                url = ArAssetMgr.GetUrlByImageName(name),
                subDir = "",
                imageName = name,
                extension = Consts.mp4,
            });
        }
        else
        {
            OnLocalCopyFound();
            var pending = new CancellationTokenSource();
            _pendingPlay = pending;
            PlayWithPathAsync(path, pending.Token).Forget("PlayWithPathAsync " + name);
        }
        MsgCenter.OnTargetFound?.Invoke(name);
    }

    public void OnTargetLost()
    {
        CancelPendingPlay();
        OnLost();
    }

    /// <summary>Plays at once without waiting for the player to be prepared.</summary>
    public void PlayWithPathA(string path)
    {
        Log.Info("> PlayWithPath ({0}) ", path);
        if (_renderer is null || _videoPlayer is null)
            return;
        FadeTo(Color.White, PlayAtOnceFadeSeconds, null);
        _videoPlayer.Url = path;
        _videoPlayer.Prepare();
        _videoPlayer.Play();
        if (Config.SoundEffectsEnabled)
            AudioMgr.VideoStarted?.Play();
    }

    protected override void OnCreate()
    {
        var surface = new SceneObject("VideoSurface", SceneObject);
        surface.LocalRotation = Rotations.FromEuler(0, 180, 0); // the template's picture top lies towards −z; the card's top is +z
        _videoPlayer = surface.AddComponent<VideoPlayer>(p => p.IsLooping = true);
        _renderer = surface.AddComponent<SurfaceRenderer>(r =>
        {
            r.Mesh = VideoSurfaceGeometry.FlatRectangle;
            r.Player = _videoPlayer;
            r.Tint = CLEAR_COLOR;
        });
        FitToCard();
    }

    protected override void OnFirstFrame()
    {
        _imageTarget = SceneObject.GetComponent<ImageTarget>();
        FitToCard();
        SetColor(CLEAR_COLOR);
    }

    protected override void OnDisable() => CancelPendingPlay();

    /// <summary>Solenne's special cards open another player instead; true stops the find there.</summary>
    protected virtual bool OpensElsewhere(string imageName) => false;

    /// <summary>A saved copy was found and is about to be prepared.</summary>
    protected virtual void OnLocalCopyFound()
    {
    }

    /// <summary>The player is prepared; the fade-in starts next.</summary>
    protected virtual void OnVideoReady()
    {
    }

    /// <summary>What the edition does with the surface and the player when the card is lost.</summary>
    protected abstract void OnLost();

    /// <summary>The surface's size on the card, as the template's scale; effects size themselves from it.</summary>
    protected System.Numerics.Vector2 CardSize
    {
        get
        {
            var size = (_imageTarget ?? SceneObject.GetComponent<ImageTarget>())?.Size ?? System.Numerics.Vector2.Zero;
            return size.X > 0 && size.Y > 0 ? size : new System.Numerics.Vector2(0.08f, 0.12f);
        }
    }

    protected void SetColor(Color color)
    {
        if (_renderer is null)
            return;
        Engine.Tweens.Kill(_renderer);
        _renderer.Tint = color;
    }

    private async Task PlayWithPathAsync(string path, CancellationToken cancel)
    {
        var player = _videoPlayer!;
        SetColor(CLEAR_COLOR);
        player.Url = path;
        player.Prepare();
        var waits = 0;
        while (!player.IsPrepared)
        {
            await Frames.Delay(PrepareWaitSeconds);
            if (cancel.IsCancellationRequested)
                return;
            if (++waits >= PrepareWaits)
                return;
        }
        OnVideoReady();
        FadeTo(Color.White, FadeInSeconds, Ease.InQuart);
        player.Play();
        if (Config.SoundEffectsEnabled)
            AudioMgr.VideoStarted?.Play();
    }

    private void FadeTo(Color color, float seconds, Ease? ease)
    {
        var renderer = _renderer!;
        Engine.Tweens.Kill(renderer);
        var tween = Engine.Tweens.To(() => renderer.Tint, c => renderer.Tint = c, color, seconds).SetTarget(renderer);
        if (ease is { } chosen)
            tween.SetEase(chosen);
    }

    private void FitToCard()
    {
        if (_renderer is null)
            return;
        var size = CardSize;
        _renderer.SceneObject.LocalScale = new System.Numerics.Vector3(size.X / TemplateSize, 1, size.Y / TemplateSize);
    }

    private void CancelPendingPlay()
    {
        _pendingPlay?.Cancel();
        _pendingPlay?.Dispose();
        _pendingPlay = null;
        if (_renderer is not null)
            Engine.Tweens.Kill(_renderer);
    }
}
