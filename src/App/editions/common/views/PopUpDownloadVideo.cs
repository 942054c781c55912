using System.Collections;
using Korvit;
using Platform.Logging;
using Platform.Routines;
using Platform.Ui;

namespace ArCommon;

/// <summary>
/// Downloads the video of a recognised card with a progress bar, saves it as the card's file and puts
/// the card on the My-AR list, then closes itself 0.1 s later. A download that fails saves and lists
/// nothing; the popup then says so and offers to try again or to close (the back key closes it
/// then too, but not while a download runs).
/// </summary>
public sealed class PopUpDownloadVideo : BaseWindow
{
    private const float CloseDelay = 0.1f;

    private Slider? _progressSlider;
    private UrlDownloadInfo? _downloadInfo;
    private ArAssetManager? _assets;
    private Text? _statusText;
    private Platform.Scenes.SceneObject? _failedControls;
    private Button? _retryButton;
    private Button? _closeButton;
    private int _attempt;

    /// <summary>The parameter of the current download.</summary>
    public UrlDownloadInfo? DownloadInfo => _downloadInfo;

    /// <summary>Whether the last attempt failed and the popup waits for retry or close.</summary>
    public bool HasFailed { get; private set; }

    public void Wire(Slider progressSlider, ArAssetManager assets, Text statusText, Platform.Scenes.SceneObject failedControls, Button retryButton, Button closeButton) =>
        (_progressSlider, _assets, _statusText, _failedControls, _retryButton, _closeButton) = (progressSlider, assets, statusText, failedControls, retryButton, closeButton);

    public override void OnStart()
    {
        _retryButton?.OnClick.AddListener(StartDownload);
        _closeButton?.OnClick.AddListener(() => UiManager.Current?.PopWindow());
    }

    public override void OnUIViewShown(object? param)
    {
        base.OnUIViewShown(param);
        if (param is UrlDownloadInfo info)
        {
            _downloadInfo = info;
            StartDownload();
        }
        else
        {
            Log.Error("PopUpDownloadVideo: expected a download, got ({0}) ", param ?? "nothing");
            _downloadInfo = null;
            ShowFailed("Nothing to download.");
        }
    }

    private void StartDownload()
    {
        if (_downloadInfo is null)
            return;
        StopAllRoutines();
        StartRoutine(DownloadRoutine(_downloadInfo, ++_attempt));
    }

    private IEnumerator DownloadRoutine(UrlDownloadInfo info, int attempt)
    {
        HasFailed = false;
        CloseOnBackButton = false;
        _failedControls?.SetActive(false);
        SetStatus("Downloading the video of this card…");
        var progress = 0f;
        bool? result = null;
        _progressSlider?.SetValueWithoutNotify(0);
        if (_assets is null)
            result = false;
        else
            _assets.DownloadVideo(info.url, info.subDir, info.imageName, info.extension, p => progress = p, (ok, _) =>
            {
                if (attempt == _attempt)
                    result = ok;
            });
        while (result is null)
        {
            _progressSlider?.SetValueWithoutNotify(progress);
            yield return null;
        }
        if (result == false)
        {
            ShowFailed("The video could not be downloaded. Check the connection and try again.");
            yield break;
        }
        _progressSlider?.SetValueWithoutNotify(1);
        SetStatus("Saved to My AR");
        yield return Wait.Seconds(CloseDelay);
        if (UiManager.Current?.TopWindow == this)
            UiManager.Current.PopWindow();
    }

    private void ShowFailed(string message)
    {
        HasFailed = true;
        CloseOnBackButton = true;
        SetStatus(message);
        _failedControls?.SetActive(true);
    }

    private void SetStatus(string message)
    {
        if (_statusText is not null)
            _statusText.Content = message;
    }
}
