using System.Numerics;
using Korvit;
using Platform.Logging;
using Platform.Ui;

namespace ArCommon;

/// <summary>
/// One album's photos in a grid with its title and description. An album whose title carries the
/// cover marker shows each photo in its frame overlay, the rows drawn closer together.
/// </summary>
public sealed class ViewAlbumDetails : BaseWindow
{
    /// <summary>The word in an album title that asks for the framed look.</summary>
    public const string CoverMarker = "Film";

    private static readonly Vector2 _coverSpacing = new(80, -30);
    private static readonly Vector2 _plainSpacing = new(80, 80);

    private Button? _closeButton;
    private AlbumItem[] _items = [];
    private Text? _titleText;
    private Text? _descText;
    private GridLayout? _gridLayout;

    public void Wire(Button closeButton, AlbumItem[] items, Text titleText, Text descText, GridLayout gridLayout) =>
        (_closeButton, _items, _titleText, _descText, _gridLayout) = (closeButton, items, titleText, descText, gridLayout);

    public override void OnStart() => _closeButton?.OnClick.AddListener(() => UiManager.Current?.PopWindow());

    public override void OnUIViewShown(object? param)
    {
        base.OnUIViewShown(param);
        if (param is not PhotoSprites album)
        {
            Log.Error("ViewAlbumDetails: expected an album, got ({0}) ", param ?? "nothing");
            album = new PhotoSprites();
        }
        if (_titleText is not null)
            _titleText.Content = album.title;
        if (_descText is not null)
            _descText.Content = album.albumDesc;
        var cover = album.title.Contains(CoverMarker, StringComparison.Ordinal);
        var shown = Math.Min(album.sprites.Length, _items.Length);
        if (album.sprites.Length > _items.Length)
            Log.Warning("ViewAlbumDetails: {0} photos for {1} slots ", album.sprites.Length, _items.Length);
        for (var j = 0; j < shown; j++)
            _items[j].SetPhoto(album.sprites[j], cover);
        for (var j = shown; j < _items.Length; j++)
            _items[j].SceneObject.SetActive(false);
        if (_gridLayout is not null)
            _gridLayout.Spacing = cover ? _coverSpacing : _plainSpacing;
    }
}
