using Korvit;
using Platform.Graphics;
using Platform.Logging;
using Platform.Scenes;

namespace ArCommon;

/// <summary>
/// The single-artist editions' store of card videos on the device and the lookups that belong to the
/// cards: image name → video URL (from the album file), image name → card photo, and the set of
/// names whose videos the user has saved (the My-AR list, kept in the preference "CACHED_VIDEOS").
/// A video is saved only when its whole body arrived with a success status and is not empty; names
/// that the data folder's guard refuses, or that hold the list's separator ",", are never saved.
/// </summary>
public sealed class ArAssetManager : Component
{
    private const char Separator = ',';

    private Dictionary<string, string> _imageNameVideoUrlMap = new(32);
    private Dictionary<string, Texture> _photoSpriteMap = new(64);
    private readonly List<string> _cachedPhotos = [];
    private CacheFileManager? _downloads;

    /// <summary>One entry per album in album order, each with its card photos in card order; set up with the component.</summary>
    public List<PhotoSprites> PhotoSprites { get; set; } = [];

    /// <summary>The saved names, in the order of saving.</summary>
    public IReadOnlyList<string> CachedPhotos => _cachedPhotos;

    public IReadOnlyDictionary<string, Texture> PhotoSpriteMap => _photoSpriteMap;

    /// <summary>Whether the saved set has been read from the preferences (on the first frame).</summary>
    public bool IsCacheListRead { get; private set; }

    protected override void OnFirstFrame() => ReadCacheList();

    /// <summary>Builds the URL map and the photo map from a loaded album file; a repeated name keeps its first entry.</summary>
    public void Initialize(AppDataFromServer albums)
    {
        var urls = new Dictionary<string, string>(32);
        var photos = new Dictionary<string, Texture>(64);
        for (var i = 0; i < albums.albums.Count; i++)
        {
            var cards = albums.albums[i].photoCards;
            var sprites = i < PhotoSprites.Count ? PhotoSprites[i].sprites : [];
            for (var j = 0; j < cards.Count; j++)
            {
                var name = cards[j].imageName;
                urls.TryAdd(name, cards[j].videoUrl);
                if (j < sprites.Length)
                    photos.TryAdd(name, sprites[j]);
            }
        }
        _imageNameVideoUrlMap = urls;
        _photoSpriteMap = photos;
    }

    public string GetUrlByImageName(string imageName) => _imageNameVideoUrlMap.GetValueOrDefault(imageName, "");

    public string GetCachedFilePath(string? subDir, string imageName, string fileExtension) =>
        UFileIoTools.IsExistsInPersistent(subDir, imageName + fileExtension)
            ? UFileIoTools.MakePersistentDataPath(subDir, imageName + fileExtension)
            : "";

    /// <summary>Every image name of the album file, saved or not.</summary>
    public List<string> GetCached() => [.. _imageNameVideoUrlMap.Keys];

    /// <summary>Whether a video can be saved under this name: the data folder accepts it and it does not break the saved list.</summary>
    public static bool IsSavableName(string? subDir, string imageName, string fileExtension) =>
        imageName.Length > 0
        && !imageName.Contains(Separator, StringComparison.Ordinal)
        && UFileIoTools.MakePersistentDataPath(subDir, imageName + fileExtension).Length > 0;

    public void AddToCache(string imageName)
    {
        if (imageName.Length == 0 || imageName.Contains(Separator, StringComparison.Ordinal))
        {
            Log.Error("AddToCache refused name ({0}) ", imageName);
            return;
        }
        if (!_cachedPhotos.Contains(imageName))
            _cachedPhotos.Add(imageName);
        var text = string.Concat(_cachedPhotos.Select(name => name + Separator));
        Log.Info("Cached Photos: count({0})-({1}) ", _cachedPhotos.Count, text);
        Engine.Preferences.SetString(Consts.PREFS_CACHED_VIDEOS, text);
    }

    /// <summary>The local path of the video, fetching it first when it is missing; the empty string when it cannot be had.</summary>
    public async Task<string> LoadFromCacheOrDownloadAsync(string? subDir, string imageName, string fileExtension)
    {
        var path = GetCachedFilePath(subDir, imageName, fileExtension);
        var cached = path.Length > 0;
        if (!cached)
        {
            var url = GetUrlByImageName(imageName);
            path = url.Length == 0 || !IsSavableName(null, imageName, fileExtension)
                ? ""
                : await DownloadFileAsync(url, "", imageName + fileExtension);
            if (path.Length > 0)
                AddToCache(imageName);
        }
        var size = path.Length > 0 && File.Exists(path) ? new FileInfo(path).Length / 1000 : 0;
        var allFiles = string.Join(", ", Directory.GetFiles(Engine.DataFolder.Root));
        Log.Info("Got Video File({0}) Cached({1}) size({2}KB) allFiles[{3}] ", path, cached, size, allFiles);
        return path;
    }

    /// <summary>Fetches the videos one after the other.</summary>
    public async Task DownloadForCacheTest(IEnumerable<string> imageNames)
    {
        foreach (var name in imageNames)
            await LoadFromCacheOrDownloadAsync("", name, Consts.mp4);
    }

    /// <summary>
    /// Downloads a video with progress into (<paramref name="subDir"/>, <paramref name="imageName"/> +
    /// <paramref name="fileExtension"/>) and adds the name to the saved set. The body goes to a staging
    /// name first and replaces the saved file only when it arrived whole, with a success status, and is
    /// not empty; otherwise nothing is written or listed and <paramref name="onFinish"/> gets false.
    /// </summary>
    public void DownloadVideo(string url, string? subDir, string imageName, string fileExtension, Action<float>? progress, CacheFileManager.OnFinish onFinish)
    {
        var target = IsSavableName(subDir, imageName, fileExtension) ? UFileIoTools.MakePersistentDataPath(subDir, imageName + fileExtension) : "";
        if (target.Length == 0 || url.Length == 0)
        {
            Log.Error("Download refused: url({0}) name({1}{2}) ", url, imageName, fileExtension);
            onFinish(false, "");
            return;
        }
        if (!string.IsNullOrEmpty(subDir))
            UFileIoTools.CreateDirectoryInPersistent(subDir);
        var staging = imageName + fileExtension + ".incoming";
        Downloads().DownloadFile(url, subDir ?? "", staging, progress, (ok, stagedPath) =>
        {
            Log.Info("File Exists({0}) path({1}) ", File.Exists(target), target);
            var error = ok ? Promote(stagedPath, target) : "the transfer failed";
            if (error is not null)
            {
                Log.Error("Video not saved ({0}) url({1}) ", error, url);
                onFinish(false, "");
                return;
            }
            AddToCache(imageName);
            onFinish(true, target);
        });
    }

    private async Task<string> DownloadFileAsync(string fileUrl, string outputSubDir, string outputFileName)
    {
        byte[] bytes;
        try
        {
            bytes = await WebReqTools.DownloadFileAsync(fileUrl);
        }
        catch (WebRequestException ex)
        {
            Log.Error("Download Failed ({0}) url({1}) ", ex.Error, fileUrl);
            return "";
        }
        var path = UFileIoTools.MakePersistentDataPath(outputSubDir, outputFileName);
        Log.Info("File Exists({0}) path({1}) ", File.Exists(path), path);
        if (bytes.Length == 0 || path.Length == 0)
            return "";
        var temp = path + ".incoming";
        await File.WriteAllBytesAsync(temp, bytes);
        File.Move(temp, path, overwrite: true);
        return path;
    }

    /// <summary>Moves a finished staging file onto the target; null on success, else why not (the staging file is gone either way).</summary>
    private static string? Promote(string stagedPath, string target)
    {
        try
        {
            if (new FileInfo(stagedPath).Length == 0)
            {
                File.Delete(stagedPath);
                return "the answer had no body";
            }
            File.Move(stagedPath, target, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            File.Delete(stagedPath);
            return e.Message;
        }
    }

    private void ReadCacheList()
    {
        var text = Engine.Preferences.GetString(Consts.PREFS_CACHED_VIDEOS, "");
        _cachedPhotos.Clear();
        foreach (var piece in text.Split(Separator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!_cachedPhotos.Contains(piece))
                _cachedPhotos.Add(piece);
        }
        IsCacheListRead = true;
        Log.Info("Has been read Cached Photos: count({0})-({1}) ", _cachedPhotos.Count, text);
    }

    private CacheFileManager Downloads() =>
        _downloads ??= SceneObject.GetComponent<CacheFileManager>() ?? SceneObject.AddComponent<CacheFileManager>();
}
