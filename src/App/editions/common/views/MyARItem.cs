using Korvit;
using Platform.Graphics;
using Platform.Logging;
using Platform.Scenes;
using Platform.Ui;

namespace ArCommon;

/// <summary>
/// One saved card of the My-AR list: its photo, and a tap that plays the saved video. The Solenne
/// edition passes the photo's proportions with the path and logs; the Mirel edition passes the path.
/// A name without a photo shows a plain card with its name.
/// </summary>
public sealed class MyARItem : Component
{
    private const int MyVideoPlayId = 9;

    private Button? _button;
    private Image? _image;
    private RatioFitter? _fitter;
    private Text? _nameText;
    private ArAssetManager? _assets;
    private string _imageName = "";

    /// <summary>Solenne's behaviour: log, and open the player with the path and the photo's ratio.</summary>
    public bool PassesPlayData { get; set; } = true;

    public string ImageName => _imageName;

    public void Wire(Button button, Image image, RatioFitter fitter, Text nameText, ArAssetManager assets) =>
        (_button, _image, _fitter, _nameText, _assets) = (button, image, fitter, nameText, assets);

    protected override void OnCreate() => _button?.OnClick.AddListener(Play);

    public void SetItemData(string imageName)
    {
        SceneObject.SetActive(true);
        _imageName = imageName;
        var sprite = Photo();
        if (_image is not null)
        {
            _image.Picture = sprite;
            _image.Color = sprite is null ? UiKit.Raised : Color.White;
        }
        if (_fitter is not null && sprite is { Height: > 0 })
            _fitter.AspectRatio = sprite.Width / (float)sprite.Height;
        if (_nameText is not null)
            _nameText.Content = imageName;
        if (PassesPlayData)
            Log.Info("MyARItem. SetItemData ({0}, {1}) ", imageName, sprite is not null);
    }

    /// <summary>Opens the player with the saved file (the empty path when the file is gone).</summary>
    public void Play()
    {
        var path = _assets?.GetCachedFilePath(null, _imageName, Consts.mp4) ?? "";
        if (!PassesPlayData)
        {
            UiManager.Current?.OpenWindow(MyVideoPlayId, path);
            return;
        }
        Log.Info("Should play video ({0}) ", _imageName);
        var sprite = Photo();
        var ratio = sprite is { Height: > 0 } ? sprite.Width / (float)sprite.Height : 1f;
        UiManager.Current?.OpenWindow(MyVideoPlayId, new MyARPlayData { path = path, aspectRatio = ratio });
    }

    private Texture? Photo() => _assets?.PhotoSpriteMap.GetValueOrDefault(_imageName);
}
