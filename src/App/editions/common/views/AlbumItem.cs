using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

namespace ArCommon;

/// <summary>One photo slot of the album details: the card's photo at its own proportions, with an optional cover overlay.</summary>
public sealed class AlbumItem : Component
{
    private Image? _photoImage;
    private RatioFitter? _fitter;
    private SceneObject? _coverObject;

    public void Wire(Image photoImage, RatioFitter fitter, SceneObject coverObject) => (_photoImage, _fitter, _coverObject) = (photoImage, fitter, coverObject);

    public void SetPhoto(Texture sprite, bool useCover)
    {
        SceneObject.SetActive(true);
        if (_photoImage is not null)
            _photoImage.Picture = sprite;
        if (_fitter is not null && sprite.Height > 0)
            _fitter.AspectRatio = sprite.Width / (float)sprite.Height;
        _coverObject?.SetActive(useCover);
    }
}
