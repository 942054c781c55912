using Korvit;
using Platform.Ui;

namespace Velora;

/// <summary>
/// A message popup with OK and, in its two-button form, cancel. Each button runs the action the
/// opener gave (at most once per <see cref="Init"/>) and then closes the popup.
/// </summary>
public class PopupBasic : BaseWindow
{
    private Action? _yes;
    private Action? _no;

    public Text? Message { get; internal set; }

    public Button? OkButton { get; internal set; }

    public Button? CancelButton { get; internal set; }

    public override void OnUIViewShown(object? param)
    {
        if (Message is not null)
            Message.Content = param as string ?? "";
    }

    public void Init(string msg, Action? onYes, Action? onNo)
    {
        if (Message is not null)
            Message.Content = msg;
        _yes = onYes;
        _no = onNo;
    }

    protected override void OnFirstFrame()
    {
        OkButton?.OnClick.AddListener(OnOk);
        CancelButton?.OnClick.AddListener(OnCancel);
    }

    private void OnOk()
    {
        var yes = _yes;
        _yes = null;
        yes?.Invoke();
        UiManager.Current?.PopWindow();
    }

    private void OnCancel()
    {
        var no = _no;
        _no = null;
        no?.Invoke();
        UiManager.Current?.PopWindow();
    }
}
