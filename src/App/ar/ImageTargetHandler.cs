using System.Collections;
using System.Numerics;
using Platform.Graphics;
using Platform.Logging;
using Platform.Routines;
using Platform.Scenes;
using Platform.Tracking;
using Platform.Video;

namespace Velora;

/// <summary>
/// The handler on every card target: when the card is found it registers with the object manager, creates its
/// video surface once (the template the card's shape selects), lays it over the card and plays the card's own
/// video on it, muted and looping; when lost it stops and hides it. In a combo it stops its own video, and the
/// combo's anchor plays the combo video over the whole row; when the combo breaks the cards resume.
/// </summary>
public sealed class ImageTargetHandler : Component
{
    private const int PrepareFrames = 10;
    private const int PrepareWaits = 20;
    private const double PrepareWaitSeconds = 0.1;
    private const float AudioVolume = 0.05f;

    private SceneObject? _debugUI;
    private string _packageName = "";
    private VideoPlayer? _videoPlayer;
    private SceneObject? _videoTransform;
    private SurfaceRenderer? _renderer;
    private bool _pausedByCombo;

    public ImageTarget? _targetBehaviour;

    public string? _currentTargetName;

    /// <summary>The package of this card; derived from the card name on the first find when not preset.</summary>
    public string PackageName
    {
        get => _packageName;
        set => _packageName = value ?? "";
    }

    /// <summary>A debug overlay on the target, shown only in builds that are not release builds.</summary>
    public SceneObject? DebugUI
    {
        get => _debugUI;
        set => _debugUI = value;
    }

    public bool PausedByCombo => _pausedByCombo;

    /// <summary>The video surface, once the card was first found.</summary>
    public SceneObject? VideoSurface => _videoTransform;

    public VideoPlayer? VideoPlayer => _videoPlayer;

    public SurfaceRenderer? SurfaceRenderer => _renderer;

    private string CardName => Target()?.TargetName ?? SceneObject.Name;

    protected override void OnEnable() => StartRoutine(ReadTargetBehaviour());

    /// <summary>Reads the target component on each of the first three frames; the first also sets the debug overlay.</summary>
    private IEnumerator ReadTargetBehaviour()
    {
        yield return Wait.NextFrame;
        for (var frame = 0; frame < 3; frame++)
        {
            _targetBehaviour = SceneObject.GetComponent<ImageTarget>();
            if (frame == 0)
                _debugUI?.SetActive(!APP.Config.IsReleaseVersion);
            yield return Wait.NextFrame;
        }
    }

    public void OnTargetFound()
    {
        var target = Target();
        var cardName = CardName;
        Log.Info("> OnTargetFound name({0}) target({1}) size({2}) ", SceneObject.Name, cardName, target?.Size ?? Vector2.Zero);
        if (_packageName.Length == 0)
            _packageName = PackageOf(cardName);

        var objects = APP.ArObjMgr;
        objects?.RegisterHandler(cardName, this);
        _currentTargetName = cardName;
        objects?.OnFound(cardName, SceneObject);

        if (_videoTransform is null)
            CreateVideoMeshPrefab(cardName);

        var path = APP.Data.GetCachedVideoPathForPlay(_packageName, cardName, UseLowQuality());
        if (path.Length == 0)
            return;
        Log.Info(" final offset({0}) scale({1}) ", _videoTransform!.LocalPosition, _videoTransform.LocalScale);
        SetVideoShape(ShapeOf(cardName));
        StartRoutine(PlayVideo(path));
    }

    public void OnTargetLost()
    {
        Log.Info("> OnTargetLost name({0}) ", SceneObject.Name);
        _currentTargetName = null;
        _pausedByCombo = false;
        if (_videoTransform is null)
            return;
        StopVideo();
        APP.ArObjMgr?.OnLost(CardName);
    }

    /// <summary>Sent to every card of a combo: cards of the combo stop their own video; the anchor plays the combo video.</summary>
    public void OnComboFound(string anchorCardName, IReadOnlyList<string> targets, string videoUrl, string fileName, VideoShape videoShape)
    {
        Log.Info("> OnComboFound ({0}) currentTargetName({1}) target({2}) ", string.Join(", ", targets), _currentTargetName, CardName);
        if (_currentTargetName is not null && targets.Contains(_currentTargetName))
        {
            _pausedByCombo = true;
            StopVideo();
        }
        if (_currentTargetName == anchorCardName)
            PlayComboVideo(videoUrl, fileName, videoShape);
    }

    /// <summary>Plays the combo video <paramref name="fileName"/> (no extension) from the package's folder; <paramref name="url"/> is not used.</summary>
    public void PlayComboVideo(string url, string fileName, VideoShape videoShape)
    {
        if (_videoTransform is null)
            return;
        SetVideoShape(videoShape);
        if (!APP.CacheFileMgr.ExistsFileCache(_packageName, fileName + ".mp4"))
            return;
        StartRoutine(PlayVideo(APP.Data.GetCachedVideoPathForPlay(_packageName, fileName, UseLowQuality())));
    }

    /// <summary>The combo broke: a card still found that a combo stopped plays its own video again from the start.</summary>
    public void OnComboLost()
    {
        Log.Info("> OnComboLost ");
        if (_currentTargetName is null || !_pausedByCombo || _videoTransform is null)
            return;
        SetVideoShape(ShapeOf(_currentTargetName));
        StartRoutine(PlayVideo(APP.Data.GetCachedVideoPathForPlay(_packageName, _currentTargetName, UseLowQuality())));
    }

    /// <summary>
    /// Card names are their package's name with "_" and two digits; a catalogue whose names do not follow that
    /// rule is asked which package lists the card.
    /// </summary>
    private static string PackageOf(string cardName)
    {
        var byRule = cardName.Length > 3 ? cardName[..^3] : cardName;
        if (APP.Data.TryGetPackage(byRule, out _))
            return byRule;
        foreach (var package in APP.Data.Packages.Values)
        {
            if (package.cards.Exists(card => card.name == cardName))
                return package.name;
        }
        return byRule;
    }

    private ImageTarget? Target() => _targetBehaviour ??= SceneObject.GetComponent<ImageTarget>();

    private bool UseLowQuality() =>
        APP.Data.UseHasSetLowQualityVideo && APP.Data.TryGetPackage(_packageName, out var package) && package.hasLowQualityVideos;

    /// <summary>The card's shape; a card the catalogue does not know covers its target (with a warning).</summary>
    private VideoShape ShapeOf(string cardName)
    {
        if (APP.Data.GetCard(cardName) is { } card)
            return card.videoShape;
        Log.Warning("ImageTargetHandler: no card ({0}) in the catalogue; its surface covers the target ", cardName);
        var size = Target()?.Size ?? new Vector2(0.08f, 0.12f);
        return new VideoShape { scale = 1f, width = size.X, height = size.Y };
    }

    /// <summary>Lays the surface over the card: placement, turn and size by the shape, in single precision, left to right.</summary>
    private void SetVideoShape(VideoShape v)
    {
        var surface = _videoTransform!;
        surface.LocalPosition = Vector3.Zero;
        surface.LocalEulerAngles = new Vector3(0, 180, 0);
        surface.LocalScale = new Vector3(v.width * 0.1f * v.scale, v.scale * 0.1f, v.height * 0.1f * v.scale);
        if (v.shape == "circle")
        {
            surface.LocalEulerAngles = new Vector3(-90, 0, 180);
            surface.LocalScale = new Vector3(v.width * v.scale, v.height * v.scale, v.scale);
        }
        else if (v.shapeOptionValue != 0)
        {
            surface.LocalEulerAngles = new Vector3(-90, 180, 0);
            surface.LocalScale = new Vector3(v.width * 0.1f * v.scale, v.height * 0.1f * v.scale, v.scale * 0.1f);
        }
        surface.LocalPosition = new Vector3(v.offsetX, 0, v.offsetY);
    }

    private void CreateVideoMeshPrefab(string cardName)
    {
        var surface = APP.Logic.GetVideoMeshPrefab(cardName).Instantiate();
        _videoPlayer = surface.GetComponent<VideoPlayer>();
        _renderer = surface.GetComponent<SurfaceRenderer>();
        _videoTransform = surface;
        if (_renderer is not null)
            _renderer.Enabled = false;
        surface.SetParent(SceneObject, keepWorldPose: true);
        SetVideoShape(ShapeOf(cardName));
        if (_videoPlayer is not null)
            _videoPlayer.IsLooping = true;
        _targetBehaviour = Target();
        Log.Info("ImageTargetHandler.CreateVideoMeshPrefab  size({0}) ", _targetBehaviour?.Size ?? Vector2.Zero);
    }

    /// <summary>Starts the video once the player is prepared, or when the bounded wait runs out (about 2 s).</summary>
    private IEnumerator PlayVideo(string url)
    {
        if (_renderer is not null)
            _renderer.Enabled = false;
        _videoTransform!.SetActive(true);
        var player = _videoPlayer;
        if (player is null)
            yield break;
        player.Url = url;
        player.ControlledAudioTrackCount = 1;
        for (ushort track = 0; track < 2; track++)
        {
            player.SetDirectAudioMute(track, true);
            player.SetDirectAudioVolume(track, AudioVolume);
        }
        player.Prepare();
        yield return Wait.NextFrame;

        for (var i = 1; !player.IsPrepared && i < PrepareFrames; i++)
            yield return Wait.NextFrame;
        for (var i = 0; !player.IsPrepared && i < PrepareWaits; i++)
            yield return Wait.Seconds(PrepareWaitSeconds);

        if (_renderer is not null)
            _renderer.Enabled = true;
        player.Play();
    }

    private void StopVideo()
    {
        _videoPlayer?.Stop();
        _videoTransform?.SetActive(false);
    }
}
