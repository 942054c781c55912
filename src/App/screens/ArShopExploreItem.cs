using Korvit;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

namespace Velora;

/// <summary>A featured package of the shop: cover, title and a shortened description; a click opens its info page.</summary>
public sealed class ArShopExploreItem : Component
{
    public const int MAX_LEN = 36;

    internal Button? _button;
    internal Image? _packageRawImage;
    internal Text? _titleText;
    internal Text? _descText;
    private string _packageName = "";

    public string PackageName => _packageName;

    protected override void OnFirstFrame() =>
        _button?.OnClick.AddListener(() => UiManager.Current?.OpenWindow((int)PageViews.ArShopPackageInfo, _packageName));

    public void SetData(PackageDto package)
    {
        _packageName = package.name;
        if (_packageRawImage is not null)
        {
            _packageRawImage.Color = Color.White;
            _packageRawImage.Picture = APP.Data.GetPackageTexture(package.name);
        }
        if (_titleText is not null)
            _titleText.Content = package.title;
        if (_descText is not null)
            _descText.Content = ResizeDescText(package.exploreDesc);
    }

    /// <summary>Cuts every line of <paramref name="desc"/> to its first <see cref="MAX_LEN"/> code units; nothing else changes.</summary>
    public static string ResizeDescText(string desc)
    {
        var lines = desc.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length > MAX_LEN)
                lines[i] = lines[i][..MAX_LEN];
        }
        return string.Join('\n', lines);
    }
}
