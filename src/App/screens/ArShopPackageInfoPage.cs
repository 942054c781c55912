/*
 * Shows one package at a time, chosen by the name the window is opened with. OnUIViewShown looks
 * that name up in APP.Data and copies the package's texts and cover into whichever widgets are
 * set; the exit button pops the window.
 */
using Korvit;
using Platform.Graphics;
using Platform.Ui;

namespace Velora;

/// <summary>A package's cover, title and whole explore description.</summary>
public sealed class ArShopPackageInfoPage : BaseWindow
{
    internal Button? _exitButton;
    internal Image? _packageRawImage;
    internal Text? _titleText;
    internal Text? _exploreDescText;
    internal Text? _artistText;

    protected override void OnFirstFrame() => _exitButton?.OnClick.AddListener(() => UiManager.Current?.PopWindow());

    public override void OnUIViewShown(object? param)
    {
        base.OnUIViewShown(param);
        // Anything but a string, or a name the catalogue lacks, ends here, so the widgets keep
        // what they held before.
        if (param is not string name || !APP.Data.TryGetPackage(name, out var package))
            return;
        if (_packageRawImage is not null)
        {
            _packageRawImage.Color = Color.White;
            _packageRawImage.Picture = APP.Data.GetPackageTexture(name);
        }
        if (_titleText is not null)
            _titleText.Content = package.title;
        if (_exploreDescText is not null)
            _exploreDescText.Content = package.exploreDesc;
        if (_artistText is not null)
            _artistText.Content = $"{package.artist} · 카드 {package.cards.Count}장";
    }
}
