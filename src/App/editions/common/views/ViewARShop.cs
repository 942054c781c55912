using Korvit;
using Platform.Ui;

namespace ArCommon;

/// <summary>The album shop: its entries are album items placed in the scene; the close button goes back.</summary>
public sealed class ViewARShop : BaseWindow
{
    private Button? _closeButton;

    public void Wire(Button closeButton) => _closeButton = closeButton;

    public override void OnStart() => _closeButton?.OnClick.AddListener(() => UiManager.Current?.PopWindow());
}
