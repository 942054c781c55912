using Korvit;
using Platform.Logging;
using Platform.Ui;

namespace Velora;

/// <summary>The packages the user has on the device; a click opens a package's downloaded cards.</summary>
public sealed class MyCollectionPage : BaseWindow
{
    internal Button? _exitButton;
    internal List<MyCollectionItem> _items = [];
    internal Text? _emptyText;
    private (AppDataDto? Data, CatalogueSyncState State) _filledFrom;

    protected override void OnFirstFrame() => _exitButton?.OnClick.AddListener(() => UiManager.Current?.PopWindow());

    public override void OnUIViewShown(object? param)
    {
        base.OnUIViewShown(param);
        Fill();
    }

    /// <summary>A catalogue that arrives (or changes) while the page is open fills it at once.</summary>
    protected override void OnUpdate()
    {
        if ((APP.Data.AppData, APP.Data.SyncState) != _filledFrom)
            Fill();
    }

    private void Fill()
    {
        _filledFrom = (APP.Data.AppData, APP.Data.SyncState);
        var names = APP.Data.AppData is null ? [] : CheckMyDownloads();
        if (names.Count > _items.Count)
            Log.Warning("{0} packages are collected; the page shows the first {1}", names.Count, _items.Count);
        var shown = Math.Min(names.Count, _items.Count);
        for (var j = 0; j < shown; j++)
            _items[j].SetData(APP.Data.GetPackage(names[j]));
        for (var j = shown; j < _items.Count; j++)
            _items[j].SceneObject.SetActive(false);
        if (_emptyText is not null)
        {
            _emptyText.SceneObject.SetActive(shown == 0);
            _emptyText.Content = APP.Data.AppData is not null ? "아직 받은 패키지가 없습니다.\n샵에서 패키지나 카드를 받아 보세요."
                : APP.Data.SyncState == CatalogueSyncState.Failed ? "카탈로그를 불러오지 못했습니다.\n메인 메뉴에서 다시 시도해 주세요."
                : "카탈로그를 불러오는 중…";
        }
    }

    /// <summary>The collected packages in the shop list's order: a card-by-card one with at least one card picture, a whole one with every file.</summary>
    public List<string> CheckMyDownloads()
    {
        var collected = new List<string>();
        var data = APP.Data;
        foreach (var name in data.AppData?.shopPackageItems ?? [])
        {
            if (!data.TryGetPackage(name, out var package) || collected.Contains(name))
                continue;
            var has = package.downloadUnit == PackageDto.DownloadUnitCard
                ? package.cards.Exists(card => data.ExistsCardImageInLocal(package, card.name))
                : data.CompletedPackagedDownload(name);
            if (has)
                collected.Add(name);
        }
        return collected;
    }
}
