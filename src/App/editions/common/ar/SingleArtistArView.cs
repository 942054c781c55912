using System.Collections;
using Korvit;
using Platform.Logging;
using Platform.Routines;
using Platform.Tasks;
using Platform.Tweening;
using Platform.Ui;

namespace ArCommon;

/// <summary>
/// The AR view of a single-artist edition: in front, AR mode and the short music run, the close button
/// shows and the guide (the HUD) fades in; a recognised card fades the guide out; behind another window
/// or closed, AR mode stops, the long music plays, and the close button and the guide vanish at once.
/// A card found while a delayed fade-in still waits keeps the guide faded out.
/// </summary>
public abstract class SingleArtistArView : BaseWindow
{
    public const float HudFadeSeconds = 0.6f;

    private int _fadeInSerial;
    private Routine? _headerRoutine;
    private UiManager? _watchedManager;
    private string _cameFrom = "";

    /// <summary>The header's close control.</summary>
    public Button? CloseButton { get; internal set; }

    /// <summary>The guide shown while the user looks for a card.</summary>
    public CanvasGroup? CanvasGroup { get; internal set; }

    /// <summary>The canvas's own backdrop, hidden while the view is in front so the camera picture shows.</summary>
    public Platform.Scenes.SceneObject? Backdrop { get; internal set; }

    protected abstract MessageCenter MsgCenter { get; }

    protected abstract SingleArtistMainLogic Logic { get; }

    protected abstract EditionAudioManager AudioMgr { get; }

    /// <summary>Seconds before the guide fades in, by the name of the window the view came back from ("" when opened).</summary>
    protected abstract float HudDelay(string previousWindow);

    /// <summary>Seconds before the close button shows, by the window the view came back from; 0 shows it at once.</summary>
    protected virtual float HeaderDelay(string previousWindow) => 0;

    public override void OnUIViewShown(object? param)
    {
        base.OnUIViewShown(param);
        var previous = _cameFrom;
        _cameFrom = "";
        Backdrop?.SetActive(false);
        Logic.StartARView();
        AudioMgr.PlayBgm(BgmType.DefaultShort);
        SetHudActiveInFade(true, HudDelay(previous)).Forget("SetHudActiveInFade");
        var headerDelay = HeaderDelay(previous);
        StopRoutine(_headerRoutine);
        if (headerDelay > 0)
            _headerRoutine = StartRoutine(DelayedShowHeader(headerDelay));
        else
            CloseButton?.SceneObject.SetActive(true);
        Log.Info("Previous Window({0}) ", previous);
    }

    public override void OnUIViewHide()
    {
        base.OnUIViewHide();
        WatchWindowChanges();
        Backdrop?.SetActive(true);
        Logic.StopARView();
        AudioMgr.PlayBgm(BgmType.DefaultLong);
        StopRoutine(_headerRoutine);
        _headerRoutine = null;
        CloseButton?.SceneObject.SetActive(false);
        _fadeInSerial++;
        if (CanvasGroup is not null)
        {
            Engine.Tweens.Kill(CanvasGroup);
            CanvasGroup.Alpha = 0;
        }
    }

    protected override void OnEnable()
    {
        MsgCenter.OnTargetFound += OnTargetFound;
        SetHudActiveInFade(false, 0).Forget("SetHudActiveInFade");
    }

    protected override void OnDisable() => MsgCenter.OnTargetFound -= OnTargetFound;

    protected override void OnFirstFrame()
    {
        CloseButton?.OnClick.AddListener(() => UiManager.Current?.PopWindow());
        if (CanvasGroup is not null)
            CanvasGroup.Alpha = 0;
    }

    protected override void OnDestroy()
    {
        if (_watchedManager is not null)
            _watchedManager.OnViewChanged -= OnViewChanged;
    }

    private void OnTargetFound(string imageName) => SetHudActiveInFade(false, 0).Forget("SetHudActiveInFade");

    /// <summary>Fades the guide in or out over 0.6 s after <paramref name="delay"/>; the latest fade to start takes over.</summary>
    private async Task SetHudActiveInFade(bool active, float delay)
    {
        if (!active)
            _fadeInSerial++;
        var serial = _fadeInSerial;
        if (delay > 0)
            await Frames.Delay(delay);
        if (CanvasGroup is not { } hud || (active && serial != _fadeInSerial))
            return;
        Engine.Tweens.Kill(hud);
        Engine.Tweens.To(() => hud.Alpha, a => hud.Alpha = a, active ? 1f : 0f, HudFadeSeconds).SetTarget(hud);
    }

    private IEnumerator DelayedShowHeader(float delay)
    {
        if (delay > 0)
            yield return Wait.Seconds(delay);
        CloseButton?.SceneObject.SetActive(true);
        _headerRoutine = null;
    }

    /// <summary>
    /// The window manager names no previous window, so the view listens to it: the window whose pop uncovers
    /// the view is where it came back from; a push means it was opened afresh.
    /// </summary>
    private void WatchWindowChanges()
    {
        if (_watchedManager is not null || UiManager.Current is not { } manager)
            return;
        _watchedManager = manager;
        manager.OnViewChanged += OnViewChanged;
    }

    private void OnViewChanged(string windowName, UiEvent change) =>
        _cameFrom = change == UiEvent.ViewPopped ? windowName : "";
}
