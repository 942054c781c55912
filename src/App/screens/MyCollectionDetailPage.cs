/*
 * Fills a fixed set of card cells with the pictures of one package's downloaded cards. Showing the
 * page starts loads for pictures not yet in memory and fills the cells at once from what is
 * already there; when the loads end, the cells are filled again. The remembered package name ties
 * a finished load to the page's current content.
 */
using System.Numerics;
using Korvit;
using Platform.Logging;
using Platform.Tasks;
using Platform.Ui;

namespace Velora;

/// <summary>The pictures of a package's downloaded cards, each at the package's video shape.</summary>
public sealed class MyCollectionDetailPage : BaseWindow
{
    internal Button? _exitButton;
    internal List<MyCollectionCardItem> _items = [];
    internal RectBox? _scrollContent;
    internal Text? _titleText;
    internal Text? _emptyText;
    /// <summary>
    /// Set before loading starts, so a load that ends after another package was opened can be told
    /// apart and ignored.
    /// </summary>
    private string _shownName = "";

    protected override void OnFirstFrame() => _exitButton?.OnClick.AddListener(() => UiManager.Current?.PopWindow());

    public override void OnUIViewShown(object? param)
    {
        base.OnUIViewShown(param);
        // Without a package name the cells keep their earlier content.
        if (param is not string name)
            return;
        _shownName = name;
        LoadTextures(name);
        UpdateUI(name);
    }

    public void LoadTextures(string name)
    {
        if (_scrollContent is not null)
            _scrollContent.AnchoredPosition = new Vector2(_scrollContent.AnchoredPosition.X, 0);
        if (!APP.Data.TryGetPackage(name, out var package))
            return;
        var loads = new List<Task>();
        foreach (var card in package.cards)
        {
            // Only cards with a local video and no picture in memory are loaded, so reopening a
            // package does not read loaded pictures again.
            if (APP.Data.ExistsCardVideoInLocal(package, card.name) && !APP.Data.CardTextures.ContainsKey(card.name))
                loads.Add(APP.Data.LoadCardTextureAsync(name, card.name));
        }
        if (loads.Count > 0)
            ShowWhenLoadedAsync(name, loads).Forget("MyCollectionDetailPage");
    }

    /// <summary>Pictures are read off the main thread: the page fills them in once they are there, if it still shows that package.</summary>
    private async Task ShowWhenLoadedAsync(string name, List<Task> loads)
    {
        await Task.WhenAll(loads).OnMainThread(Engine);
        if (_shownName == name && SceneObject.ActiveInHierarchy)
            UpdateUI(name);
    }

    public void UpdateUI(string name)
    {
        var used = 0;
        if (APP.Data.TryGetPackage(name, out var package))
        {
            if (_titleText is not null)
                _titleText.Content = package.title;
            foreach (var card in package.cards)
            {
                if (!APP.Data.ExistsCardVideoInLocal(package, card.name))
                    continue;
                // Checked before indexing: with 12 cells, a 13th downloaded card logs the warning
                // and ends the loop.
                if (used == _items.Count)
                {
                    Log.Warning("Package {0} has more downloaded cards than the page shows ({1})", name, _items.Count);
                    break;
                }
                _items[used].SetData(package.videoShape, card.name);
                used++;
            }
        }
        // Cells left over from a longer package are hidden; an unknown package leaves used at 0,
        // which hides all cells and shows the empty text.
        for (var j = used; j < _items.Count; j++)
            _items[j].SceneObject.SetActive(false);
        _emptyText?.SceneObject.SetActive(used == 0);
    }
}
