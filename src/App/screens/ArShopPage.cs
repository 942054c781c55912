using Korvit;
using Platform.Logging;
using Platform.Ui;

namespace Velora;

/// <summary>
/// The shop: featured packages on top, every package of the shop list below, and a search that narrows
/// the rows by artist or title. Each search starts again from the whole list, so shortening the words
/// brings rows back. Until the catalogue has loaded the page says so, and it fills in when it arrives.
/// </summary>
public sealed class ArShopPage : BaseWindow
{
    internal Button? _exitButton;
    internal List<ArShopExploreItem> _exploreItems = [];
    internal List<ArShopPackageItem> _listItems = [];
    internal TextInput? _searchInput;
    internal Text? _emptyText;
    internal ScrollView? _scroll;
    internal Platform.Scenes.SceneObject? _exploreHeading;
    internal Platform.Scenes.SceneObject? _listHeading;
    private (AppDataDto? Data, int Covers, CatalogueSyncState State) _filled;

    public override void OnUIViewShown(object? param)
    {
        base.OnUIViewShown(param);
        SetData(APP.Data.AppData);
    }

    protected override void OnFirstFrame()
    {
        _exitButton?.OnClick.AddListener(() => UiManager.Current?.PopWindow());
        _searchInput?.OnValueChanged.AddListener(FilterSearchWords);
    }

    protected override void OnUpdate()
    {
        // A catalogue or covers that arrive while the page is open show at once.
        var data = APP.Data.AppData;
        if (data != _filled.Data || CoversLoaded(data) != _filled.Covers || (data is null && APP.Data.SyncState != _filled.State))
            Apply(_searchInput?.Content ?? "", byUser: false);
    }

    public void SetData(AppDataDto? data)
    {
        _filled = (data, CoversLoaded(data), APP.Data.SyncState);
        var explore = Fill(_exploreItems, data?.shopExploreItems, (item, package) => item.SetData(package), "explore");
        var rows = Fill(_listItems, data?.shopPackageItems, (item, package) => item.SetData(package), "package");
        _exploreHeading?.SetActive(explore > 0);
        _listHeading?.SetActive(rows > 0);
        ShowEmptyState(data is not null ? explore + rows == 0 ? "샵에 패키지가 없습니다" : ""
            : APP.Data.SyncState == CatalogueSyncState.Failed ? "카탈로그를 불러오지 못했습니다.\n메인 메뉴에서 다시 시도해 주세요."
            : "카탈로그를 불러오는 중…");
    }

    public void FilterSearchWords(string words) => Apply(words, byUser: true);

    /// <summary>Refills the page and narrows it by <paramref name="words"/>; a refill for arriving data keeps the scroll and says nothing.</summary>
    private void Apply(string words, bool byUser)
    {
        SetData(APP.Data.AppData);
        if (words.Length < ShopSearch.MinimumLength || APP.Data.AppData is null)
        {
            if (byUser)
                Log.Info("Search ({0}) rows({1}) ", words, _listItems.Count(r => r.SceneObject.ActiveSelf));
            return;
        }
        var shown = 0;
        foreach (var row in _listItems)
        {
            if (!row.SceneObject.ActiveSelf)
                continue;
            var keep = APP.Data.TryGetPackage(row.PackageName, out var package) && ShopSearch.Matches(package, words);
            row.SceneObject.SetActive(keep);
            if (keep)
                shown++;
        }
        _listHeading?.SetActive(shown > 0);
        if (shown == 0)
            ShowEmptyState($"\"{words}\" 검색 결과가 없습니다");
        if (!byUser)
            return;
        Log.Info("Search ({0}) rows({1}) ", words, shown);
        _scroll?.ScrollToTop();
    }

    private static int CoversLoaded(AppDataDto? data)
    {
        if (data is null)
            return 0;
        var loaded = 0;
        foreach (var package in data.packages)
        {
            if (APP.Data.IsPackageTextureLoaded(package.name))
                loaded++;
        }
        return loaded;
    }

    /// <summary>Gives the pool's entries the known packages of the list, in order, and hides the rest; returns how many show.</summary>
    private static int Fill<T>(List<T> pool, List<string>? names, Action<T, PackageDto> show, string what)
        where T : Platform.Scenes.Component
    {
        var used = 0;
        foreach (var name in names ?? [])
        {
            if (!APP.Data.TryGetPackage(name, out var package))
            {
                Log.Warning("The shop's {0} list names \"{1}\", which the catalogue lacks; left out", what, name);
                continue;
            }
            if (used == pool.Count)
            {
                Log.Warning("The shop's {0} list has more packages than the page shows ({1}); the rest are left out", what, pool.Count);
                break;
            }
            pool[used].SceneObject.SetActive(true);
            show(pool[used], package);
            used++;
        }
        for (var i = used; i < pool.Count; i++)
            pool[i].SceneObject.SetActive(false);
        return used;
    }

    private void ShowEmptyState(string message)
    {
        if (_emptyText is null)
            return;
        _emptyText.Content = message;
        _emptyText.SceneObject.SetActive(message.Length > 0);
    }
}
