using Korvit;
using Platform.Graphics;
using Platform.Logging;
using Platform.Tasks;

namespace Velora;

/// <summary>
/// Cover and card pictures: fetched when missing, loaded once, kept for the run; and package deletion.
/// Files are read and decoded off the main thread; a step's callback runs once its pictures are in.
/// </summary>
public sealed partial class RuntimeData
{
    /// <summary>Loading overlay shown while cover pictures download.</summary>
    public const int LoadingIdCovers = 18001;

    /// <summary>Loading overlay shown while the card pictures of one package download.</summary>
    public const int LoadingIdCardPictures = 18002;

    private static Texture? _neutralCover;

    /// <summary>Covers and card pictures being read right now, by name, so each is read once and a second asker waits for it.</summary>
    private readonly Dictionary<string, Task> _picturesLoading = new(StringComparer.Ordinal);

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
            LoadPackageImagesAsync().Forget("Cover pictures");
            return;
        }
        ShowLoading(LoadingIdCovers);
        APP.CacheFileMgr.DownloadFiles(missing, "", _ => { }, (_, _) =>
        {
            Log.Info("");
            ThenAsync(LoadPackageImagesAsync(), () => HideLoading(LoadingIdCovers)).Forget("Cover pictures");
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
            ThenAsync(LoadCardTexturesAsync(package), onFinish).Forget("Card pictures");
            return;
        }
        ShowLoading(LoadingIdCardPictures);
        APP.CacheFileMgr.DownloadFiles(missing, packageName, _ => { }, (_, _) =>
        {
            Log.Info("");
            ThenAsync(LoadCardTexturesAsync(package), () =>
            {
                HideLoading(LoadingIdCardPictures);
                onFinish();
            }).Forget("Card pictures");
        });
    }

    /// <summary>Loads one card picture into <see cref="CardTextures"/> when it is on the device and not loaded yet; it is there when the task ends.</summary>
    public Task LoadCardTextureAsync(string packageName, string cardName) =>
        LoadCardPicturesAsync(GetPackage(packageName), [cardName]);

    /// <summary>Starts <see cref="LoadCardTextureAsync"/>; the picture appears in <see cref="CardTextures"/> a few frames later.</summary>
    public void LoadCardTexture(string packageName, string cardName) =>
        LoadCardTextureAsync(packageName, cardName).Forget("Card picture");

    /// <summary>The loaded cover, or a neutral stand-in while it is not loaded.</summary>
    public Texture GetPackageTexture(string packageName) =>
        _packageImages.TryGetValue(packageName, out var cover) ? cover : NeutralCover;

    public bool IsPackageTextureLoaded(string packageName) => _packageImages.ContainsKey(packageName);

    /// <summary>
    /// Deletes the package folder with all its files when there is one, off the main thread, then calls
    /// <paramref name="onFinish"/> on the main thread.
    /// </summary>
    public void DeletePackage(string packageName, Action? onFinish)
    {
        if (Engine.DataFolder.Resolve(packageName) is not { } folder || !Directory.Exists(folder))
        {
            onFinish?.Invoke();
            return;
        }
        ThenAsync(DeleteFolderAsync(folder), () => onFinish?.Invoke()).Forget("Package removal");
    }

    private static async Task DeleteFolderAsync(string folder)
    {
        try
        {
            await Task.Run(() => Directory.Delete(folder, recursive: true)).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not remove {0}: {1}", folder, ex.Message);
        }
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

    /// <summary>Runs <paramref name="next"/> on the main thread once <paramref name="work"/> ended, however it ended.</summary>
    private async Task ThenAsync(Task work, Action next)
    {
        try
        {
            await work.OnMainThread(Engine);
        }
        finally
        {
            next();
        }
    }

    private Task LoadPackageImagesAsync()
    {
        var wanted = new List<(string Name, string Path)>();
        foreach (var package in RequireData().packages)
        {
            var path = package.packageImage.Length == 0 ? "" : UFileIoTools.MakePersistentDataPath("", package.packageImage);
            if (path.Length > 0)
                wanted.Add((package.name, path));
        }
        return LoadPicturesAsync(wanted, _packageImages);
    }

    private Task LoadCardTexturesAsync(PackageDto package) =>
        LoadCardPicturesAsync(package, package.cards.Select(card => card.name).ToList());

    private Task LoadCardPicturesAsync(PackageDto package, IReadOnlyList<string> cardNames)
    {
        var wanted = new List<(string Name, string Path)>();
        foreach (var cardName in cardNames)
        {
            var path = UFileIoTools.MakePersistentDataPath(package.name, cardName + "." + package.cardImageExtension);
            if (path.Length > 0)
                wanted.Add((cardName, path));
        }
        return LoadPicturesAsync(wanted, _cardTextures);
    }

    /// <summary>Starts reading the pictures not loaded or loading yet; the task ends once every asked-for picture is in (or failed).</summary>
    private Task LoadPicturesAsync(List<(string Name, string Path)> candidates, Dictionary<string, Texture> into)
    {
        var waits = new List<Task>();
        var wanted = new List<(string Name, string Path)>();
        foreach (var candidate in candidates)
        {
            if (into.ContainsKey(candidate.Name))
                continue;
            if (_picturesLoading.TryGetValue(candidate.Name, out var loading))
                waits.Add(loading);
            else
                wanted.Add(candidate);
        }
        if (wanted.Count > 0)
        {
            var done = new TaskCompletionSource();
            foreach (var (name, _) in wanted)
                _picturesLoading[name] = done.Task;
            waits.Add(done.Task);
            ReadPicturesAsync(wanted, into, done).Forget("Pictures");
        }
        return Task.WhenAll(waits);
    }

    /// <summary>Reads and decodes the files on a worker, then files each picture under its name on the main thread.</summary>
    private async Task ReadPicturesAsync(List<(string Name, string Path)> wanted, Dictionary<string, Texture> into, TaskCompletionSource done)
    {
        try
        {
            var pictures = await PictureLoader.LoadFilesAsync(Engine, wanted.Select(w => w.Path).ToList()).OnMainThread(Engine);
            for (var i = 0; i < wanted.Count; i++)
            {
                if (pictures[i] is { } picture)
                    into.TryAdd(wanted[i].Name, picture);
            }
        }
        finally
        {
            foreach (var (name, _) in wanted)
                _picturesLoading.Remove(name);
            done.SetResult();
        }
    }

    private static void ShowLoading(int id) => UiManager.Current?.ShowLoading(id);

    private static void HideLoading(int id) => UiManager.Current?.HideLoading(id);
}
