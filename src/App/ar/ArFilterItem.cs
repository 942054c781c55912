using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

namespace Velora;

/// <summary>One package slot of the filter page: its picture, title and artist, and an on or off look; a click toggles it.</summary>
public sealed class ArFilterItem : Component
{
    private bool _isOn;
    private ArFilterPage? _ownerPage;
    private string _packageName = "";

    public Button? _button { get; set; }

    public SceneObject? _onGroup { get; set; }

    public SceneObject? _offGroup { get; set; }

    public Text? _titleText { get; set; }

    public Text? _artistText { get; set; }

    public RawImage? _packageRawImage { get; set; }

    public bool IsOn => _isOn;

    public string PackageName => _packageName;

    protected override void OnFirstFrame() => _button?.OnClick.AddListener(Toggle);

    /// <summary>Toggles the slot, as a click does.</summary>
    public void Toggle()
    {
        _isOn = !_isOn;
        SetData(null, _isOn, null);
        _ownerPage?.OnPackageEnable(_isOn, _packageName);
    }

    /// <summary>Sets the look; an owner or a package given replaces the kept one. A package without a loaded picture shows none.</summary>
    public void SetData(ArFilterPage? ownerPage, bool isOn, PackageDto? package)
    {
        _isOn = isOn;
        if (ownerPage is not null)
            _ownerPage = ownerPage;
        if (package is not null)
            _packageName = package.name;
        _onGroup?.SetActive(isOn);
        _offGroup?.SetActive(!isOn);
        if (package is null)
            return;
        if (_titleText is not null)
            _titleText.Content = package.title;
        if (_artistText is not null)
            _artistText.Content = package.artist;
        if (_packageRawImage is not null)
        {
            // A cover that has not arrived leaves the slot's plain placeholder rather than a white square.
            var loaded = APP.Data.IsPackageTextureLoaded(package.name);
            _packageRawImage.Texture = loaded ? APP.Data.GetPackageTexture(package.name) : null;
            _packageRawImage.Color = loaded ? Color.White : Korvit.UiKit.Raised;
        }
    }
}
