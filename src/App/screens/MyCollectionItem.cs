/*
 * Shows one package in a reusable cell: SetData stores the package name and fills the cover and
 * description, and the click handler passes that stored name to the detail window.
 */
using Korvit;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

namespace Velora;

/// <summary>A collected package: its cover and explore description; a click opens its cards.</summary>
public sealed class MyCollectionItem : Component
{
    internal Button? _button;
    internal Image? _packageRawImage;
    internal Text? _artistText;
    internal Text? _expoloreDescText;
    private string _packageName = "";

    public string PackageName => _packageName;

    protected override void OnFirstFrame()
    {
        _button ??= SceneObject.GetComponent<Button>();
        // Added once; the name is read at click time, so after SetData gives the cell another
        // package, the click opens the new one.
        _button?.OnClick.AddListener(() => UiManager.Current?.OpenWindow((int)PageViews.MyCollectionDetail, _packageName));
    }

    public void SetData(PackageDto package)
    {
        SceneObject.SetActive(true);
        _packageName = package.name;
        if (_packageRawImage is not null)
        {
            _packageRawImage.Color = Color.White;
            _packageRawImage.Picture = APP.Data.GetPackageTexture(package.name);
        }
        // The artist label stays hidden here, whatever the package holds.
        _artistText?.SceneObject.SetActive(false);
        if (_expoloreDescText is not null)
            _expoloreDescText.Content = package.exploreDesc;
    }
}
