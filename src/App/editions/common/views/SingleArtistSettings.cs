using Korvit;
using Platform.Ui;

namespace ArCommon;

/// <summary>The settings view of a single-artist edition: the terms in review mode, the version line and the close button.</summary>
public abstract class SingleArtistSettings : BaseWindow
{
    private const int TermsOfUseId = 1;

    private Button? _termsOfUseButton;
    private Text? _versionText;
    private Button? _closeButton;

    /// <summary>The version line with "{0}" for the version string.</summary>
    protected abstract string VersionFormat { get; }

    public void Wire(Button termsOfUseButton, Text versionText, Button closeButton) =>
        (_termsOfUseButton, _versionText, _closeButton) = (termsOfUseButton, versionText, closeButton);

    public override void OnStart()
    {
        _termsOfUseButton?.OnClick.AddListener(() => UiManager.Current?.OpenWindow(TermsOfUseId, 1));
        if (_versionText is not null)
            _versionText.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, VersionFormat, AppVersion.Text);
        _closeButton?.OnClick.AddListener(() => UiManager.Current?.PopWindow());
    }
}
