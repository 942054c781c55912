using Korvit;
using Platform.Logging;
using Platform.Ui;

namespace ArCommon;

/// <summary>
/// The saved videos, one slot per saved card in the order of saving, rebuilt each time the view is
/// shown. The Solenne edition logs the names and shows a guide while nothing is saved.
/// </summary>
public sealed class ViewMyAR : BaseWindow
{
    private MyARItem[] _items = [];
    private Button? _closeButton;
    private Text? _guideText;
    private ArAssetManager? _assets;

    public IReadOnlyList<MyARItem> Items => _items;

    public void Wire(MyARItem[] items, Button closeButton, Text? guideText, ArAssetManager assets) =>
        (_items, _closeButton, _guideText, _assets) = (items, closeButton, guideText, assets);

    public override void OnStart() => _closeButton?.OnClick.AddListener(() => UiManager.Current?.PopWindow());

    public override void OnUIViewShown(object? param)
    {
        base.OnUIViewShown(param);
        var names = _assets?.CachedPhotos.ToArray() ?? [];
        if (_guideText is not null)
            Log.Info("CachedPhoto count({0})-({1}) ", names.Length, string.Join(", ", names));
        var shown = Math.Min(names.Length, _items.Length);
        if (names.Length > _items.Length)
            Log.Warning("ViewMyAR: {0} saved videos for {1} slots ", names.Length, _items.Length);
        for (var i = 0; i < shown; i++)
            _items[i].SetItemData(names[i]);
        for (var i = shown; i < _items.Length; i++)
            _items[i].SceneObject.SetActive(false);
        _guideText?.SceneObject.SetActive(names.Length == 0);
    }
}
