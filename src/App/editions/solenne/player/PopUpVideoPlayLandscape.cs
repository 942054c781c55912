using System.Globalization;
using Korvit;
using Platform;
using Platform.Graphics;
using Platform.Logging;
using Platform.Screen;
using Platform.Tasks;
using Platform.Ui;
using Platform.Video;

namespace Solenne;

/// <summary>
/// The full-screen landscape player of the two special cards: plays the URL it is opened with, with
/// play, pause, stop, 5-second skips and a position slider the user drags to seek. While the slider
/// is locked it does not follow playback and the skips do nothing: for 0.5 s after playback starts,
/// and from the start of a drag until the player has moved past the dragged position.
/// Every task of one showing ends when the window is hidden or shown again.
/// </summary>
public sealed class PopUpVideoPlayLandscape : BaseWindow
{
    public const float SkipSeconds = 5f;
    private const int PrepareChecks = 40;
    private const float PrepareCheckSeconds = 0.2f;
    private const float StartLockSeconds = 0.5f;
    private const int SeekChecks = 20;
    private const float SeekCheckSeconds = 0.5f;

    private static readonly Lock _lastTimeGate = new();
    private static WeakReference<Engine>? _lastTimeEngine;
    private static float _lastTime;

    private bool _sliderLocked;
    private int _lockVersion;
    private CancellationTokenSource? _showing;

    /// <summary>
    /// Real seconds since start when the window was last hidden in the running engine (0 before that),
    /// so that a card still in view when the player closes does not reopen it at once.
    /// </summary>
    public static float LastTime
    {
        get
        {
            lock (_lastTimeGate)
                return _lastTimeEngine is { } owner && owner.TryGetTarget(out var engine) && ReferenceEquals(engine, Engine.Current) ? _lastTime : 0f;
        }
    }

    public VideoPlayer? VideoPlayer { get; internal set; }

    public RawImage? RawImage { get; internal set; }

    public Button? CloseButton { get; internal set; }

    public Button? PlayButton { get; internal set; }

    public Button? PauseButton { get; internal set; }

    public Button? ForwardButton { get; internal set; }

    public Button? BackwardButton { get; internal set; }

    public Button? StopButton { get; internal set; }

    public Slider? Slider { get; internal set; }

    public RatioFitter? RatioFitter { get; internal set; }

    /// <summary>Shows the slider's position and the video's length.</summary>
    public Text? TimeText { get; internal set; }

    public bool SliderLocked => _sliderLocked;

    public override void OnUIViewShown(object? param)
    {
        base.OnUIViewShown(param);
        EndTasks();
        var showing = new CancellationTokenSource();
        _showing = showing;
        var url = param as string;
        if (RawImage is not null)
            RawImage.Color = Color.Clear;
        if (VideoPlayer is not null)
        {
            VideoPlayer.Url = url ?? "";
            if (!string.IsNullOrEmpty(url))
                VideoPlayer.Prepare();
        }
        SetPlayButtonMode(PlayButtonMode.Play);
        Engine.Screen.Orientation = ScreenOrientation.LandscapeLeft;
        PlayUrlAsync(showing.Token).Forget("PlayUrlAsync");
    }

    public override void OnUIViewHide()
    {
        base.OnUIViewHide();
        EndTasks();
        Engine.Screen.Orientation = ScreenOrientation.Portrait;
        lock (_lastTimeGate)
        {
            _lastTimeEngine = new WeakReference<Engine>(Engine);
            _lastTime = (float)Engine.Time.RealtimeSinceStartup;
        }
    }

    public void SetPlayButtonMode(PlayButtonMode mode)
    {
        PlayButton?.SceneObject.SetActive(mode == PlayButtonMode.Pause);
        PauseButton?.SceneObject.SetActive(mode == PlayButtonMode.Play);
        if (mode == PlayButtonMode.Play)
            VideoPlayer?.Play();
        else
            VideoPlayer?.Pause();
    }

    /// <summary>Bound to the slider's press; tells nothing but the log.</summary>
    public void OnPointerDown() => Log.Info("> OnPointDown ");

    public void OnPointerUp() => Log.Info("> OnPointUp ");

    public void OnBeginDrag()
    {
        Log.Info("> OnBeginDrag ");
        SetLockedAsync(true, 0, Token).Forget("SetLockedAsync");
    }

    public void OnEndDrag()
    {
        Log.Info("> OnEndDrag ");
        AdaptSliderPosition(Token).Forget("AdaptSliderPosition");
    }

    protected override void OnFirstFrame()
    {
        CloseButton?.OnClick.AddListener(() => UiManager.Current?.PopWindow());
        PlayButton?.OnClick.AddListener(() => SetPlayButtonMode(PlayButtonMode.Play));
        PauseButton?.OnClick.AddListener(() => SetPlayButtonMode(PlayButtonMode.Pause));
        StopButton?.OnClick.AddListener(Stop);
        BackwardButton?.OnClick.AddListener(() => Skip(-SkipSeconds));
        ForwardButton?.OnClick.AddListener(() => Skip(SkipSeconds));
        if (Slider is not null)
        {
            Slider.Pressed.AddListener(OnPointerDown);
            Slider.Released.AddListener(OnPointerUp);
            Slider.DragBegan.AddListener(OnBeginDrag);
            Slider.DragEnded.AddListener(OnEndDrag);
        }
    }

    protected override void OnUpdate()
    {
        if (VideoPlayer?.Texture is not { } texture)
            return;
        if (RawImage is not null)
            RawImage.Texture = texture;
        if (!_sliderLocked && VideoPlayer.IsPrepared)
            Slider?.SetValueWithoutNotify((float)VideoPlayer.Time);
        if (TimeText is not null)
            TimeText.Content = Clock(Slider?.Value ?? VideoPlayer.Time) + " / " + Clock(VideoPlayer.Length);
    }

    protected override void OnDestroy() => EndTasks();

    private CancellationToken Token => _showing?.Token ?? CancellationToken.None;

    private void Stop()
    {
        PlayButton?.SceneObject.SetActive(true);
        PauseButton?.SceneObject.SetActive(false);
        VideoPlayer?.Stop();
        Slider?.SetValueWithoutNotify(0);
    }

    private void Skip(float seconds)
    {
        if (_sliderLocked || VideoPlayer is null)
            return;
        VideoPlayer.Time += seconds;
    }

    private async Task PlayUrlAsync(CancellationToken cancel)
    {
        var player = VideoPlayer;
        if (player is null)
            return;
        for (var i = 0; i < PrepareChecks; i++)
        {
            await Frames.Delay(PrepareCheckSeconds);
            if (cancel.IsCancellationRequested)
                return;
            if (player.IsPrepared)
                break;
        }
        if (!player.IsPrepared)
            return;
        if (RatioFitter is not null && player.Height > 0)
            RatioFitter.AspectRatio = (float)player.Width / player.Height;
        if (Slider is not null)
        {
            Slider.MinValue = 0;
            Slider.MaxValue = (float)player.Length;
        }
        if (RawImage is not null)
        {
            // Shown with its texture at once: left to the next update, the picture would flash white for a frame.
            RawImage.Texture = player.Texture;
            RawImage.Color = Color.White;
        }
        player.Play();
        var version = Lock();
        await Frames.Delay(StartLockSeconds);
        if (!cancel.IsCancellationRequested)
            Unlock(version);
    }

    private async Task SetLockedAsync(bool locked, float delay, CancellationToken cancel)
    {
        if (delay > 0)
        {
            await Frames.Delay(delay);
            if (cancel.IsCancellationRequested)
                return;
        }
        if (locked)
            Lock();
        else
            _sliderLocked = false;
        Log.Info("Slider Locked ({0}) ", _sliderLocked);
    }

    /// <summary>
    /// Seeks to the dragged position and keeps the slider locked until the player has moved past it.
    /// A player that is not playing never will, so it unlocks once the seek has landed; after the last
    /// check it unlocks anyway, so the slider is never left locked for good.
    /// </summary>
    private async Task AdaptSliderPosition(CancellationToken cancel)
    {
        if (VideoPlayer is not { } player || Slider is not { } slider)
            return;
        var version = _lockVersion;
        player.Time = slider.Value;
        for (var i = 0; i < SeekChecks; i++)
        {
            await Frames.Delay(SeekCheckSeconds);
            if (cancel.IsCancellationRequested || version != _lockVersion)
                return;
            if (player.Time > slider.Value || (!player.IsPlaying && !player.IsSeeking))
                break;
        }
        Unlock(version);
    }

    /// <summary>Locks the slider; returns the lock's number, so a timed unlock never ends a newer lock.</summary>
    private int Lock()
    {
        _sliderLocked = true;
        return ++_lockVersion;
    }

    private void Unlock(int version)
    {
        if (version == _lockVersion)
            _sliderLocked = false;
    }

    private void EndTasks()
    {
        _showing?.Cancel();
        _showing?.Dispose();
        _showing = null;
    }

    private static string Clock(double seconds) =>
        TimeSpan.FromSeconds(Math.Max(0, double.IsFinite(seconds) ? seconds : 0)).ToString(@"m\:ss", CultureInfo.InvariantCulture);
}
