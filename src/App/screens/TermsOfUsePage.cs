using Korvit;
using Platform.Ui;

namespace Velora;

/// <summary>The terms of use; their text is laid out in the scene.</summary>
public sealed class TermsOfUsePage : BaseWindow
{
    internal Button? _exitButton;
    internal Toggle? _toggle;

    protected override void OnFirstFrame() => _exitButton?.OnClick.AddListener(() => UiManager.Current?.PopWindow());
}
