/*
 * Displays the values its caller passes to SetStates and keeps no package state of its own, so the
 * caller has to call again once a download or a clear changes the outcome.
 */
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

namespace Velora;

/// <summary>A row of the older download page: cover, title, artist and a download or clear button.</summary>
public sealed class DownloadPackageItem : Component
{
    internal Image? _image;
    internal Image? _rawImage;
    internal Text? _titleText;
    internal Text? _artistText;
    internal Button? _downloadButton;
    internal Button? _clearButton;

    public void SetStates(Texture albumTexture, string title, string artist, bool hasDownloaded)
    {
        if (_rawImage is not null)
            _rawImage.Picture = albumTexture;
        if (_titleText is not null)
            _titleText.Content = title;
        if (_artistText is not null)
            _artistText.Content = artist;
        // The two buttons take opposite values, so a row with both set offers exactly one of them.
        _downloadButton?.SceneObject.SetActive(!hasDownloaded);
        _clearButton?.SceneObject.SetActive(hasDownloaded);
    }
}
