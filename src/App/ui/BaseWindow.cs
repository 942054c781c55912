using System.Numerics;
using Platform.Logging;
using Platform.Scenes;
using Platform.Tweening;
using Platform.Ui;

namespace Korvit;

/// <summary>
/// Base of every screen and popup: the settings the window manager reads, the id and parameter,
/// the slide in and out (0.3 s, 1500 units sideways or 3750 up and down, rounded to whole units,
/// the tween runner's default easing), and the notifications screens override.
/// A new slide stops one still running on the same window, so a window opened again during its
/// out-slide is not deactivated when that old slide would have ended.
/// </summary>
public class BaseWindow : Component
{
    public const float DELAY = 0.3f;
    public const float WINDOW_GAP = 1500.0f;

    private object? _param;
    private bool _hasStarted;
    private Tween? _slide;
    private RectBox? _rect;

    public string WindowName { get; internal set; } = "";

    public WindowTransition TransitionIn { get; internal set; }

    public WindowTransition TransitionOut { get; internal set; }

    public bool PopStackOnBackground { get; internal set; }

    /// <summary>When hidden without leaving the stack, the view stays active after its out-slide.</summary>
    public bool DoNotHideViewOnBackground { get; internal set; }

    public bool IsModalView { get; internal set; }

    public bool CloseOnBackButton { get; internal set; } = true;

    public int WindowId { get; private set; }

    public object? Param => _param;

    /// <summary>The rectangle that slides.</summary>
    public RectBox WindowRect => _rect ??= SceneObject.GetComponent<RectBox>() ?? SceneObject.AddComponent<RectBox>();

    internal static bool LoggerOn => UiManager.Current?.LoggerEnabled ?? true;

    public void ShowWindow(object? param)
    {
        _param = param;
        SceneObject.SetActive(true);
        TransitionInNow();
        if (!_hasStarted)
        {
            _hasStarted = true;
            OnStart();
        }
        OnUIViewShown(param);
    }

    public void HideWindow(bool popInStack)
    {
        OnUIViewHide();
        TransitionOutNow(() =>
        {
            Log.Info("HideWindow transition ENDED !!! ");
            if (!DoNotHideViewOnBackground || popInStack)
                SceneObject.SetActive(false);
        });
    }

    public void FirstTimeInit(int winId) => WindowId = winId;

    /// <summary>Closing goes through the manager's <see cref="UiManager.PopWindow"/>.</summary>
    public virtual void CloseWindow()
    {
    }

    public virtual void OnStart()
    {
    }

    public virtual void OnUIViewShown(object? param)
    {
        if (LoggerOn)
            Log.Info("<{0}> Show ({1})  ", WindowName, param ?? "");
    }

    public virtual void OnUIViewHide()
    {
        if (LoggerOn)
            Log.Info("<{0}> Hide ", WindowName);
    }

    public virtual void OnUiMessage(string msg)
    {
        if (LoggerOn)
            Log.Warning("GOT Ui-Message ({0}) ", msg);
    }

    /// <summary>Where a slide of this kind starts or ends, off the screen.</summary>
    public static Vector2 OffScreenPoint(WindowTransition transition) => transition switch
    {
        WindowTransition.Left => new Vector2(-WINDOW_GAP, 0),
        WindowTransition.Right => new Vector2(WINDOW_GAP, 0),
        WindowTransition.Top => new Vector2(0, WINDOW_GAP * 2.5f),
        WindowTransition.Bottom => new Vector2(0, -WINDOW_GAP * 2.5f),
        _ => Vector2.Zero,
    };

    private void TransitionInNow()
    {
        StopSlide();
        var rect = WindowRect;
        if (TransitionIn == WindowTransition.None)
        {
            rect.AnchoredPosition = Vector2.Zero;
            return;
        }
        rect.AnchoredPosition = OffScreenPoint(TransitionIn);
        _slide = Slide(rect, Vector2.Zero, () => Log.Info("transition ENDED !!! "));
    }

    private void TransitionOutNow(Action onFinish)
    {
        StopSlide();
        var rect = WindowRect;
        if (TransitionOut == WindowTransition.None)
        {
            rect.AnchoredPosition = Vector2.Zero;
            onFinish();
            return;
        }
        _slide = Slide(rect, OffScreenPoint(TransitionOut), onFinish);
    }

    private Tween Slide(RectBox rect, Vector2 to, Action onEnd) =>
        SceneObject.Engine.Tweens
            .To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = new Vector2(MathF.Round(v.X), MathF.Round(v.Y)), to, DELAY)
            .SetTarget(rect)
            .OnComplete(() =>
            {
                _slide = null;
                onEnd();
            });

    private void StopSlide()
    {
        _slide?.Kill();
        _slide = null;
    }
}
