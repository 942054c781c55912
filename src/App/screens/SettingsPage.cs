using Korvit;
using Platform.Logging;
using Platform.Ui;

namespace Velora;

/// <summary>The video quality switch (on = high quality) and the way to the terms of use.</summary>
public sealed class SettingsPage : BaseWindow
{
    internal Button? _exitButton;
    internal Button? _termsOfUseButton;
    internal Toggle? _toggleHighQuality;

    protected override void OnFirstFrame()
    {
        _toggleHighQuality?.OnValueChanged.AddListener(isOn =>
        {
            APP.Data.SetLowQualityVideoActive(!isOn);
            Log.Info("UseHasSetLowQualityVideo ({0}) ", APP.Data.UseHasSetLowQualityVideo);
        });
        _termsOfUseButton?.OnClick.AddListener(() => UiManager.Current?.OpenWindow((int)PageViews.TermsOfUse));
        _exitButton?.OnClick.AddListener(() => UiManager.Current?.PopWindow());
    }

    public override void OnUIViewShown(object? param)
    {
        if (_toggleHighQuality is null)
            return;
        // The switch's look follows its value; the stored setting is not written back by showing it.
        _toggleHighQuality.SetIsOnWithoutNotify(!APP.Data.UseHasSetLowQualityVideo);
    }
}
