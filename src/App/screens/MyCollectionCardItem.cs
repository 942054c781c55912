using System.Numerics;
using Korvit;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

namespace Velora;

/// <summary>One downloaded card's picture, sized to the package's video shape.</summary>
public sealed class MyCollectionCardItem : Component
{
    internal Image? _cardRawImage;
    private RatioFitter? _ratioFitter;

    public RatioFitter? RatioFitter => _ratioFitter;

    public void SetData(VideoShape videoShape, string cardName)
    {
        SceneObject.SetActive(true);
        if (_cardRawImage is null)
            return;
        var picture = APP.Data.CardTextures.GetValueOrDefault(cardName);
        // A card whose picture is missing shows as a plain tile of the same shape.
        _cardRawImage.Color = picture is null ? UiKit.Raised : Color.White;
        _cardRawImage.Picture = picture;
        _ratioFitter = _cardRawImage.SceneObject.GetComponent<RatioFitter>() ?? _cardRawImage.SceneObject.AddComponent<RatioFitter>();
        var (w, h) = (videoShape.width, videoShape.height);
        var box = _cardRawImage.RectBox;
        if (w < h + 0.01f)
        {
            // Portrait or square: the width is the cell's, the height follows.
            box.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
            box.Pivot = new Vector2(0.5f, 1);
            box.SizeDelta = new Vector2(0, box.SizeDelta.Y);
            _ratioFitter.Mode = RatioFitMode.WidthControlsHeight;
            _ratioFitter.AspectRatio = h > 0 ? w / h : 1;
        }
        else
        {
            // Landscape: the height is the cell's, the width follows, at the shape's aspect turned a quarter turn.
            box.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 1));
            box.Pivot = new Vector2(0.5f, 0.5f);
            box.SizeDelta = new Vector2(box.SizeDelta.X, 0);
            _ratioFitter.Mode = RatioFitMode.HeightControlsWidth;
            _ratioFitter.AspectRatio = w > 0 ? h / w : 1;
        }
        box.AnchoredPosition = Vector2.Zero;
    }
}
