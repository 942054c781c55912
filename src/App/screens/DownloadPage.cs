using Korvit;
using Platform.Ui;

namespace Velora;

/// <summary>An older, simpler download page with only a close button; no window id refers to it.</summary>
public sealed class DownloadPage : BaseWindow
{
    internal Button? _exitButton;

    protected override void OnFirstFrame() => _exitButton?.OnClick.AddListener(() => UiManager.Current?.PopWindow());
}
