using Korvit;
using Platform.Graphics;
using Platform.Logging;
using Platform.Scenes;
using Platform.Tasks;

namespace ArCommon;

/// <summary>
/// Fills the photo cache's card photos from the album's server: each photo is "&lt;image name&gt;.png"
/// beside the album file. The photos exist from the start as plain placeholders and take their picture
/// when it arrives, so every view can hold them at once; a photo that does not arrive stays plain.
/// </summary>
public sealed class CardPhotoLoader : Component
{
    private Func<Task<string>> _albumUrl = () => Task.FromResult("");
    private IReadOnlyList<(string ImageName, Texture Photo)> _photos = [];

    /// <summary>Photos that have arrived.</summary>
    public int LoadedCount { get; private set; }

    public bool IsDone { get; private set; }

    public void Wire(Func<Task<string>> albumUrl, IReadOnlyList<(string ImageName, Texture Photo)> photos) => (_albumUrl, _photos) = (albumUrl, photos);

    /// <summary>The address of a card photo beside the album file at <paramref name="albumUrl"/>.</summary>
    public static string PhotoUrl(string albumUrl, string imageName)
    {
        var slash = albumUrl.LastIndexOf('/');
        return (slash >= 0 ? albumUrl[..(slash + 1)] : "") + Uri.EscapeDataString(imageName) + ".png";
    }

    protected override void OnFirstFrame() => LoadAllAsync().Forget("card photos");

    private async Task LoadAllAsync()
    {
        var albumUrl = await _albumUrl();
        if (albumUrl.Length == 0 || SceneObject.IsDestroyed)
        {
            IsDone = true;
            return;
        }
        foreach (var (imageName, photo) in _photos)
        {
            // The scene may have gone while a photo was on its way (the run ended, the edition closed).
            if (SceneObject.IsDestroyed)
                return;
            try
            {
                var picture = await WebReqTools.GetRemoteTextureAsync(PhotoUrl(albumUrl, imageName));
                photo.Replace(picture.Width, picture.Height, picture.Pixels);
                photo.Name = imageName;
                LoadedCount++;
            }
            catch (WebRequestException ex)
            {
                Log.Warning("Card photo not loaded ({0}) name({1}) ", ex.Error, imageName);
            }
        }
        IsDone = true;
    }
}
