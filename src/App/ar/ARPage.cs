using Korvit;
using Platform.Logging;
using Platform.Routines;
using Platform.Scenes;
using Platform.Ui;

namespace Velora;

/// <summary>
/// The thin layer over the camera view: back to the menu, the package filter, and a combo flag in builds that
/// are not release builds. A video download asked for through the message centre shows its progress and swaps
/// the AR camera for a plain one while it runs.
/// </summary>
public sealed class ARPage : BaseWindow
{
    public Button? _exitButton { get; set; }

    public Button? _filterButton { get; set; }

    public SceneObject? _comboFlagImage { get; set; }

    public Slider? _downloadProgressBar { get; set; }

    public SceneObject? _arCamera { get; set; }

    public SceneObject? _uiCamera { get; set; }

    protected override void OnEnable()
    {
        var center = APP.MsgCenter;
        center.OnDownloadVideoRequest += OnDownloadVideoRequest;
        center.OnComboStatusChanged += OnComboStatusChanged;
    }

    protected override void OnDisable()
    {
        if (APP.Instance is null)
            return;
        var center = APP.MsgCenter;
        center.OnDownloadVideoRequest -= OnDownloadVideoRequest;
        center.OnComboStatusChanged -= OnComboStatusChanged;
    }

    protected override void OnFirstFrame()
    {
        _exitButton?.OnClick.AddListener(() => UiManager.Current?.LoadScene(0, 0));
        _filterButton?.OnClick.AddListener(() => UiManager.Current?.OpenWindow(ArViews.FilterPage, null));
        _downloadProgressBar?.SceneObject.SetActive(false);
    }

    public void OnComboStatusChanged(bool comboEnabled)
    {
        if (APP.Config.IsReleaseVersion)
            return;
        _comboFlagImage?.SetActive(comboEnabled);
    }

    public void OnDownloadVideoRequest(string packageName, string targetName, string uri)
    {
        _arCamera?.SetActive(false);
        _uiCamera?.SetActive(true);
        _downloadProgressBar?.SceneObject.SetActive(true);
        APP.CacheFileMgr.DownloadFile(uri, packageName, targetName + ".mp4", p =>
        {
            Log.Info("progress ({0}) ", p);
            if (_downloadProgressBar is not null)
                _downloadProgressBar.Value = p;
        }, (isSuccess, savedPath) =>
        {
            Log.Info("isSuccess({0}) savedPath({1}) ", isSuccess, savedPath);
            _uiCamera?.SetActive(false);
            _arCamera?.SetActive(true);
            StartRoutine(HideProgressSoon());
        });
    }

    private System.Collections.IEnumerator HideProgressSoon()
    {
        yield return Wait.Seconds(0.2);
        _downloadProgressBar?.SceneObject.SetActive(false);
    }
}
