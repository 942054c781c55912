/*
 * Maps the cards of one package onto a fixed set of row objects, which are reused rather than
 * created. OnUIViewShown takes the package name, fills rows from the front in card order and
 * switches off those left over.
 */
using Korvit;
using Platform.Logging;
using Platform.Ui;

namespace Velora;

/// <summary>The cards of a card-by-card package, each downloaded or deleted on its own row.</summary>
public sealed class DividedDownloadPage : BaseWindow
{
    internal Button? _exitButton;
    internal ArShopCardItem[] _items = [];
    internal Text? _titleText;
    internal ScrollView? _scroll;
    private string _packageName = "";

    public string PackageName => _packageName;

    protected override void OnFirstFrame() => _exitButton?.OnClick.AddListener(() => UiManager.Current?.PopWindow());

    public override void OnUIViewShown(object? param)
    {
        if (param is not string name)
            return;
        // Showing the same package again keeps the scroll position; only a different name goes
        // back to the top. The test must come before _packageName is overwritten.
        if (name != _packageName)
            _scroll?.ScrollToTop();
        _packageName = name;
        var shown = 0;
        if (APP.Data.TryGetPackage(name, out var package))
        {
            if (_titleText is not null)
                _titleText.Content = package.title;
            if (package.cards.Count > _items.Length)
                Log.Warning("Package {0} has {1} cards; the page shows the first {2}", name, package.cards.Count, _items.Length);
            foreach (var card in package.cards)
            {
                if (shown == _items.Length)
                    break;
                _items[shown].SceneObject.SetActive(true);
                _items[shown].SetData(package.name, card.name, card.playerName);
                shown++;
            }
        }
        // With 3 cards and 10 rows, rows 3 to 9 are hidden. An unknown package leaves shown at 0,
        // which hides every row.
        for (var j = shown; j < _items.Length; j++)
            _items[j].SceneObject.SetActive(false);
    }
}
