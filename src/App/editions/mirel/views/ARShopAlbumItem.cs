/*
 * Opens the details window with the photos found at this item's index, checked at each tap against
 * the current album list; Wire must come before OnCreate, which attaches the click listener.
 */
using Korvit;
using Platform.Logging;
using Platform.Scenes;
using Platform.Ui;

namespace Mirel;

/// <summary>One album of the shop: a tap opens its details with the album's photos.</summary>
public sealed class ARShopAlbumItem : Component
{
    private Button? _button;
    private int _index;

    public void Wire(Button button, int index) => (_button, _index) = (button, index);

    protected override void OnCreate() => _button?.OnClick.AddListener(Open);

    public void Open()
    {
        var albums = APP.ArAssetMgr.PhotoSprites;
        // An index outside the list is logged and opens nothing.
        if (_index < 0 || _index >= albums.Count)
        {
            Log.Error("ARShopAlbumItem: album index {0} outside the {1} albums ", _index, albums.Count);
            return;
        }
        UiManager.Current?.OpenWindow((int)MirelViews.AlbumDetails, albums[_index]);
    }
}
