using ArCommon;
using Korvit;
using Platform.Ui;

namespace Solenne;

/// <summary>
/// The Solenne home screen. Showing it records the acceptance of the terms and starts the long
/// music; its close button, and the back key while it is in front, quit the app.
/// </summary>
public sealed class ViewDefaultView : BaseWindow
{
    private Button? _closeButton;

    public void Wire(Button closeButton) => _closeButton = closeButton;

    public override void OnStart() => _closeButton?.OnClick.AddListener(Engine.Screen.Quit);

    public override void OnUIViewShown(object? param)
    {
        base.OnUIViewShown(param);
        APP.Data.TermsOfUseAccepted = true;
        APP.AudioMgr.PlayBgm(BgmType.DefaultLong);
    }

    protected override void OnUpdate()
    {
        if (Engine.Screen.BackPressed && UiManager.Current?.TopWindow == this)
            Engine.Screen.Quit();
    }
}
