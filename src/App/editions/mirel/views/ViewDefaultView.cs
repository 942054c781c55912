using Korvit;
using Platform.Ui;

namespace Mirel;

/// <summary>The Mirel home screen: records the acceptance of the terms when shown, starts its logo effect once; the close button quits.</summary>
public sealed class ViewDefaultView : BaseWindow
{
    private Button? _closeButton;
    private DefaultViewLogoEffect? _logoEffect;

    public void Wire(Button closeButton, DefaultViewLogoEffect logoEffect) => (_closeButton, _logoEffect) = (closeButton, logoEffect);

    public override void OnStart()
    {
        _closeButton?.OnClick.AddListener(Engine.Screen.Quit);
        _logoEffect?.Init();
    }

    public override void OnUIViewShown(object? param)
    {
        base.OnUIViewShown(param);
        APP.Data.TermsOfUseAccepted = true;
    }
}
