using Korvit;
using Platform.Graphics;
using Platform.Logging;
using Platform.Scenes;
using Platform.Ui;

namespace Velora;

/// <summary>
/// One package row of the shop: cover, title, artist, and the button its state calls for (download a
/// whole package, delete it, or open the card-by-card download), with a ring and percentage while it
/// downloads. A download that did not bring every file is said to have failed: the package is not
/// enabled, the download button comes back and the user is told, so it can be tried again.
/// </summary>
public sealed class ArShopPackageItem : Component
{
    /// <summary>Loading overlay shown while a whole package downloads.</summary>
    public const int LoadingIdPackageDownload = 18003;

    internal Button? _button;
    internal Text? _titleText;
    internal Text? _artistText;
    internal Button? _downloadButton;
    internal Button? _dividedDownloadButton;
    internal Button? _deleteButton;
    internal SceneObject? _radialProgress;
    internal Image? _slider;
    internal Text? _percentageText;
    internal Image? _packageRawImage;
    internal AlertToast? _toast;
    private string _packageName = "";
    private bool _downloading;

    public string PackageName => _packageName;

    public Text? TitleText => _titleText;

    public Text? ArtistText => _artistText;

    public bool IsDownloading => _downloading;

    protected override void OnFirstFrame()
    {
        if (!_downloading)
            _radialProgress?.SetActive(false);
        _button ??= SceneObject.GetComponent<Button>();
        _button?.OnClick.AddListener(() => UiManager.Current?.OpenWindow((int)PageViews.ArShopPackageInfo, _packageName));
        _dividedDownloadButton?.OnClick.AddListener(OnDividedDownload);
        _downloadButton?.OnClick.AddListener(OnDownload);
        _deleteButton?.OnClick.AddListener(OnDelete);
    }

    public void SetData(PackageDto package)
    {
        SceneObject.SetActive(true);
        _packageName = package.name;
        if (_titleText is not null)
            _titleText.Content = package.title;
        if (_artistText is not null)
            _artistText.Content = package.artist;
        if (_packageRawImage is not null)
        {
            _packageRawImage.Color = Color.White;
            _packageRawImage.Picture = APP.Data.GetPackageTexture(package.name);
        }
        UpdateUI(package.name);
    }

    public void UpdateUI(string packageName)
    {
        if (!APP.Data.TryGetPackage(packageName, out var package))
            return;
        var byCard = package.downloadUnit == PackageDto.DownloadUnitCard;
        var complete = !byCard && APP.Data.CompletedPackagedDownload(packageName);
        // While a download runs its ring stands where the buttons were.
        _downloadButton?.SceneObject.SetActive(!byCard && !complete && !_downloading);
        _dividedDownloadButton?.SceneObject.SetActive(byCard);
        _deleteButton?.SceneObject.SetActive(!byCard && complete && !_downloading);
    }

    private void OnDownload()
    {
        Log.Info("DownloadPackage ");
        var name = _packageName;
        _downloading = true;
        _downloadButton?.SceneObject.SetActive(false);
        ShowProgress(0);
        _radialProgress?.SetActive(true);
        var urls = APP.Data.GetDownloadUrlsInPackage(name);
        UiManager.Current?.ShowLoading(LoadingIdPackageDownload);
        APP.CacheFileMgr.DownloadFiles(urls, name, p =>
        {
            Log.Info("progress({0}) ", p);
            ShowProgress(p);
        }, (isSuccess, savedPath) =>
        {
            Log.Info("success({0}) path({1}) ", isSuccess, savedPath);
            var complete = isSuccess && APP.Data.CompletedPackagedDownload(name);
            if (complete)
                APP.Data.OnPackageDownloaded(name);
            else
            {
                Log.Warning("Package {0} did not download completely; it stays off the scan list", name);
                _toast?.ShowToast(TitleOf(name) + " 다운로드에 실패했습니다. 다시 시도해 주세요.", 3f);
            }
            UiManager.Current?.HideLoading(LoadingIdPackageDownload);
            Engine.Tweens.DelayedCall(0.1f, () =>
            {
                _downloading = false;
                _radialProgress?.SetActive(false);
                UpdateUI(name);
            }, unscaled: true);
        });
    }

    private void OnDelete()
    {
        var name = _packageName;
        APP.Data.DeletePackage(name, () => APP.Data.OnPackageRemoved(name));
        Engine.Tweens.DelayedCall(0.2f, () => UpdateUI(name), unscaled: true);
    }

    private void OnDividedDownload()
    {
        Log.Info("_dividedDownloadButton ");
        var name = _packageName;
        APP.Data.DownloadIndividualCardImages(name, () => UiManager.Current?.OpenWindow((int)PageViews.DividedDownload, name));
    }

    private void ShowProgress(float p)
    {
        if (_slider is not null)
            _slider.FillAmount = p;
        if (_percentageText is not null)
            _percentageText.Content = PercentText(p);
    }

    /// <summary>The whole percent of a progress, never rounded up: 0.999 is "99%" (the tiny margin absorbs float error, so 0.29 stays 29).</summary>
    public static string PercentText(float progress) => (int)Math.Floor((Math.Clamp(progress, 0f, 1f) * 100.0) + 1e-4) + "%";

    private static string TitleOf(string packageName) =>
        APP.Data.TryGetPackage(packageName, out var package) ? "'" + package.title + "'" : packageName;
}
