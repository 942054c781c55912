using Korvit;
using Platform.Ui;

namespace ArCommon;

/// <summary>A static page about the artist's live-streaming stage; its close button goes back.</summary>
public sealed class ViewFarstage : BaseWindow
{
    private Button? _closeButton;

    public void Wire(Button closeButton) => _closeButton = closeButton;

    public override void OnStart() => _closeButton?.OnClick.AddListener(() => UiManager.Current?.PopWindow());
}
