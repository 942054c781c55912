using Platform.Scenes;
using Platform.Ui;

namespace Korvit;

/// <summary>
/// The toolkit's alert: a title, a message and either OK or yes/no. The buttons run their action
/// once; closing is the action's business. It does not offer <see cref="IAlertWindow"/>.
/// </summary>
public class AlertWindow : BaseWindow
{
    private Action? _onOk;
    private Action? _onYes;
    private Action? _onNo;

    public AlertViewType AlertType { get; internal set; }

    public Text? Title { get; internal set; }

    public Text? Message { get; internal set; }

    public SceneObject? OneButtonMode { get; internal set; }

    public SceneObject? TwoButtonMode { get; internal set; }

    public Button? OkButton { get; internal set; }

    public Button? YesButton { get; internal set; }

    public Button? NoButton { get; internal set; }

    /// <summary>Sets both texts only; it neither activates nor stacks the window.</summary>
    public void ShowWindow(string title, string message)
    {
        if (Title is not null)
            Title.Content = title;
        if (Message is not null)
            Message.Content = message;
    }

    public void SetMessage(string message, Action? onOk)
    {
        _onOk = onOk;
        Title?.SceneObject.SetActive(false);
        if (Message is not null)
            Message.Content = message;
    }

    public void SetMessage(string title, string msg, Action? onYes, Action? onNo)
    {
        if (Title is not null)
        {
            Title.SceneObject.SetActive(true);
            Title.Content = title;
        }
        if (Message is not null)
            Message.Content = msg;
        _onYes = onYes;
        _onNo = onNo;
    }

    protected override void OnFirstFrame()
    {
        OkButton?.OnClick.AddListener(() => Run(ref _onOk));
        YesButton?.OnClick.AddListener(() => Run(ref _onYes));
        NoButton?.OnClick.AddListener(() => Run(ref _onNo));
    }

    private static void Run(ref Action? action)
    {
        var run = action;
        action = null;
        run?.Invoke();
    }
}
