using Korvit;
using Platform.Graphics;
using Platform.Logging;
using Platform.Ui;

namespace Velora;

/// <summary>
/// One card of a card-by-card package: its picture and player name, a download after a yes/no
/// question, and delete. A card whose videos did not all arrive is not counted as downloaded: no delete
/// button, no enabling, and the user is told so it can be tried again.
/// </summary>
public sealed class ArShopCardItem : Platform.Scenes.Component
{
    /// <summary>Loading overlay (transparent) shown while one card downloads.</summary>
    public const int LoadingIdCardDownload = 18004;

    public const string ConfirmMessage = "<b>{0}</b> 을 다운로드하려는 것이 맞습니까?";

    private static readonly System.Text.CompositeFormat _confirmFormat = System.Text.CompositeFormat.Parse(ConfirmMessage);

    internal Button? _downloadButton;
    internal Button? _deleteButton;
    internal Image? _sliderImage;
    internal Image? _cardRawImage;
    internal Text? _playerNameText;
    internal Text? _downloadLabel;
    internal AlertToast? _toast;
    private string _packageName = "";
    private string _cardName = "";
    private string _playerName = "";

    public string CardName => _cardName;

    protected override void OnFirstFrame()
    {
        _downloadButton?.OnClick.AddListener(OnDownloadButton);
        _deleteButton?.OnClick.AddListener(OnDelete);
    }

    public void SetData(string packageName, string cardName, string playerName)
    {
        _packageName = packageName;
        _cardName = cardName;
        _playerName = playerName;
        var has = APP.Data.ExistsVideoFile(packageName, cardName);
        ShowDownloaded(has);
        if (_sliderImage is not null)
            _sliderImage.FillAmount = has ? 1 : 0;
        if (_cardRawImage is not null)
        {
            // A card whose picture could not be fetched shows a plain tile instead.
            var picture = APP.Data.CardTextures.GetValueOrDefault(cardName);
            _cardRawImage.Color = picture is null ? UiKit.Raised : Color.White;
            _cardRawImage.Picture = picture;
        }
        if (_playerNameText is not null)
        {
            _playerNameText.SceneObject.SetActive(playerName.Length > 0);
            _playerNameText.Content = playerName;
        }
    }

    private void OnDownloadButton()
    {
        if (APP.Data.ExistsVideoFile(_packageName, _cardName))
            return;
        if (UiManager.Current?.OpenWindow((int)PageViews.PopupBasicYesNo) is PopupBasic popup)
            popup.Init(string.Format(System.Globalization.CultureInfo.InvariantCulture, _confirmFormat, _playerName), DoDownloadCard, () => { });
    }

    public void DoDownloadCard()
    {
        var package = _packageName;
        var card = _cardName;
        var urls = APP.Data.GetDownloadCardUrlsInPackage(package, card);
        if (!APP.CacheFileMgr.ExistsFileCache(package, package))
            urls.Add(APP.Data.GetPackageAssetBundleUrl(package));
        APP.Data.GetDownloadsComboVideos(package, card, urls, true);
        if (_sliderImage is not null)
        {
            _sliderImage.FillAmount = 0;
            _sliderImage.SceneObject.SetActive(true);
        }
        UiManager.Current?.ShowLoading(LoadingIdCardDownload)?.SetTransparent();
        APP.CacheFileMgr.DownloadFiles(urls, package, p =>
        {
            Log.Info("progress({0}) ", p);
            if (_sliderImage is not null)
                _sliderImage.FillAmount = p;
        }, (isSuccess, savedPath) =>
        {
            Log.Info("success({0}) path({1}) ", isSuccess, savedPath);
            var arrived = isSuccess && APP.Data.ExistsVideoFile(package, card);
            if (arrived)
                APP.Data.OnCardDownloaded(package, card);
            UiManager.Current?.HideLoading(LoadingIdCardDownload);
            if (!arrived)
            {
                // The card was not on the device before this download, so whatever of it came is dropped:
                // a half-downloaded card would look downloaded and could never be fetched again.
                Log.Warning("Card {0} did not download completely", card);
                DeleteCardVideos(package, card);
                ShowDownloaded(false);
                _toast?.ShowToast(_playerName + " 카드 다운로드에 실패했습니다. 다시 시도해 주세요.", 3f);
                return;
            }
            Engine.Tweens.DelayedCall(0.1f, () => ShowDownloaded(true), unscaled: true);
        });
    }

    private void OnDelete()
    {
        var package = _packageName;
        DeleteCardVideos(package, _cardName);
        if (!APP.Data.ExistsCardVideoMoreThanOne(package))
            APP.Data.DeletePackage(package, () => APP.Data.OnPackageRemoved(package));
        Engine.Tweens.DelayedCall(0.5f, () =>
        {
            _sliderImage?.SceneObject.SetActive(false);
            _deleteButton?.SceneObject.SetActive(false);
            SetLabel(false);
        }, unscaled: true);
    }

    private static void DeleteCardVideos(string package, string card)
    {
        foreach (var file in (string[])[card + ".mp4", card + "_low.mp4"])
        {
            if (UFileIoTools.IsExistsInPersistent(package, file))
                File.Delete(UFileIoTools.MakePersistentDataPath(package, file));
        }
    }

    /// <summary>The delete button and the bar show exactly for a card on the device.</summary>
    private void ShowDownloaded(bool has)
    {
        _deleteButton?.SceneObject.SetActive(has);
        _sliderImage?.SceneObject.SetActive(has);
        SetLabel(has);
    }

    private void SetLabel(bool has)
    {
        if (_downloadLabel is not null)
            _downloadLabel.Content = has ? "저장됨" : "받기";
    }
}
