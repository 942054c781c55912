using Korvit;
using Platform.Logging;
using Platform.Scenes;
using Platform.Tasks;
using Platform.Tracking;

namespace ArCommon;

/// <summary>
/// Puts the edition's image targets under the AR camera: the recognition archive, named after the
/// edition and served beside the album file, is downloaded into the data folder (kept for the next
/// run when the download fails) and its template is instantiated with the registered components.
/// </summary>
public sealed class EditionArchiveLoader : Component
{
    private const string Folder = "ar";

    private string _edition = "";
    private Func<Task<string>> _albumUrl = () => Task.FromResult("");
    private SceneObject? _arCamera;
    private CacheFileManager? _downloads;

    /// <summary>The instantiated targets' root, once loaded.</summary>
    public SceneObject? Targets { get; private set; }

    public bool IsDone { get; private set; }

    public void Wire(string edition, Func<Task<string>> albumUrl, SceneObject arCamera, CacheFileManager downloads) =>
        (_edition, _albumUrl, _arCamera, _downloads) = (edition, albumUrl, arCamera, downloads);

    /// <summary>The archive's address beside the album file.</summary>
    public static string ArchiveUrl(string albumUrl, string edition)
    {
        var slash = albumUrl.LastIndexOf('/');
        return (slash >= 0 ? albumUrl[..(slash + 1)] : "") + edition;
    }

    protected override void OnFirstFrame() => DownloadAsync().Forget("recognition archive");

    private async Task DownloadAsync()
    {
        var albumUrl = await _albumUrl();
        if (albumUrl.Length == 0 || _downloads is null)
        {
            IsDone = true;
            return;
        }
        UFileIoTools.CreateDirectoryInPersistent(Folder);
        _downloads.DownloadFile(ArchiveUrl(albumUrl, _edition), Folder, _edition, null, (ok, _) =>
        {
            if (!ok)
                Log.Warning("Recognition archive not downloaded; using the copy on the device if there is one ({0}) ", _edition);
            Load();
        });
    }

    private void Load()
    {
        IsDone = true;
        var path = UFileIoTools.MakePersistentDataPath(Folder, _edition);
        if (path.Length == 0 || !File.Exists(path))
            return;
        try
        {
            using var archive = TargetArchive.Load(path);
            var template = archive.LoadTemplate(_edition);
            if (template is null)
            {
                Log.Error("Recognition archive ({0}) holds no template ({1}) ", path, _edition);
                return;
            }
            Targets = template.Instantiate(_arCamera);
            Log.Info("-> Image targets loaded ({0}) count({1}) ", _edition, template.TargetNames.Count());
        }
        catch (TargetArchiveException ex)
        {
            Log.Error("Recognition archive not loaded ({0}) ", ex.Message);
        }
    }
}
