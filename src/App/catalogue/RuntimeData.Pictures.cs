using Korvit;
using Platform.Graphics;
using Platform.Logging;
using Platform.Media.Pictures;

namespace Velora;

/// <summary>Cover and card pictures: fetched when missing, loaded once, kept for the run; and package deletion.</summary>
public sealed partial class RuntimeData
{
    /// <summary>Loading overlay shown while cover pictures download.</summary>
    public const int LoadingIdCovers = 18001;

    /// <summary>Loading overlay shown while the card pictures of one package download.</summary>
    public const int LoadingIdCardPictures = 18002;

    private static Texture? _neutralCover;

    /// <summary>Fetches the missing cover pictures into the root, then loads every cover.</summary>
    public void DownloadPackageImages()
    {
        var missing = new List<string>(16);
        foreach (var package in RequireData().packages)
        {
            if (package.packageImage.Length > 0 && !UFileIoTools.IsExistsInPersistent("", package.packageImage))
                missing.Add(package.storagePath + "/" + package.packageImage);
        }
        if (missing.Count == 0)
        {
            LoadPackageImages();
            return;
        }
        ShowLoading(LoadingIdCovers);
        APP.CacheFileMgr.DownloadFiles(missing, "", _ => { }, (_, _) =>
        {
            Log.Info("");
            LoadPackageImages();
            HideLoading(LoadingIdCovers);
        });
    }

    /// <summary>For a card-by-card package: fetches the missing card pictures from "cards/", loads them, then calls <paramref name="onFinish"/>.</summary>
    public void DownloadIndividualCardImages(string packageName, Action onFinish)
    {
        var package = GetPackage(packageName);
        if (package.downloadUnit != PackageDto.DownloadUnitCard)
            return;
        var missing = new List<string>();
        foreach (var card in package.cards)
        {
            var fileName = card.name + "." + package.cardImageExtension;
            if (!UFileIoTools.IsExistsInPersistent(packageName, fileName))
                missing.Add(package.storagePath + "/cards/" + fileName);
        }
        if (missing.Count == 0)
        {
            LoadCardTextures(package);
            onFinish();
            return;
        }
        ShowLoading(LoadingIdCardPictures);
        APP.CacheFileMgr.DownloadFiles(missing, packageName, _ => { }, (_, _) =>
        {
            Log.Info("");
            LoadCardTextures(package);
            HideLoading(LoadingIdCardPictures);
            onFinish();
        });
    }

    /// <summary>Loads one card picture into <see cref="CardTextures"/> when it is on the device and not loaded yet.</summary>
    public void LoadCardTexture(string packageName, string cardName)
    {
        if (_cardTextures.ContainsKey(cardName))
            return;
        var package = GetPackage(packageName);
        var path = UFileIoTools.MakePersistentDataPath(packageName, cardName + "." + package.cardImageExtension);
        if (path.Length > 0 && ReadPicture(path) is { } picture)
            _cardTextures[cardName] = picture;
    }

    /// <summary>The loaded cover, or a neutral stand-in while it is not loaded.</summary>
    public Texture GetPackageTexture(string packageName) =>
        _packageImages.TryGetValue(packageName, out var cover) ? cover : NeutralCover;

    public bool IsPackageTextureLoaded(string packageName) => _packageImages.ContainsKey(packageName);

    /// <summary>Deletes the package folder with all its files when there is one, then calls <paramref name="onFinish"/>.</summary>
    public void DeletePackage(string packageName, Action? onFinish)
    {
        if (Engine.DataFolder.Resolve(packageName) is { } folder && Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
        onFinish?.Invoke();
    }

    private static Texture NeutralCover
    {
        get
        {
            if (_neutralCover is null)
            {
                _neutralCover = new Texture(8, 8) { Name = "cover-placeholder" };
                _neutralCover.Fill(Color.FromHex("#2A2D34"));
            }
            return _neutralCover;
        }
    }

    private void LoadPackageImages()
    {
        foreach (var package in RequireData().packages)
        {
            if (package.packageImage.Length == 0 || _packageImages.ContainsKey(package.name))
                continue;
            var path = UFileIoTools.MakePersistentDataPath("", package.packageImage);
            if (path.Length > 0 && ReadPicture(path) is { } cover)
                _packageImages[package.name] = cover;
        }
    }

    private void LoadCardTextures(PackageDto package)
    {
        foreach (var card in package.cards)
            LoadCardTexture(package.name, card.name);
    }

    /// <summary>
    /// The picture in the file; null for a missing or empty file (tried again next time). Bytes that
    /// do not decode give a visible placeholder, so a broken picture shows as broken instead of crashing.
    /// </summary>
    private static Texture? ReadPicture(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
                return null;
            bytes = File.ReadAllBytes(path);
        }
        catch (IOException ex)
        {
            Log.Warning("Could not read picture {0}: {1}", path, ex.Message);
            return null;
        }
        if (bytes.Length == 0)
            return null;
        if (PictureCodec.Decode(bytes) is { } picture)
            return picture;
        Log.Warning("Picture {0} does not decode; showing a placeholder", path);
        return PictureCodec.Placeholder();
    }

    private static void ShowLoading(int id) => UiManager.Current?.ShowLoading(id);

    private static void HideLoading(int id) => UiManager.Current?.HideLoading(id);
}
