using System.Text.Json;
using Korvit;
using Platform.Logging;
using Platform.Tasks;

namespace Velora;

/// <summary>How the catalogue gets into the runtime data: version check, download when newer, load.</summary>
public sealed partial class RuntimeData
{
    private CatalogueSyncState _syncState = CatalogueSyncState.Idle;

    /// <summary>Where the catalogue load stands.</summary>
    public CatalogueSyncState SyncState => _syncState;

    /// <summary>Why the last load failed, for the screen that says so; empty otherwise.</summary>
    public string SyncError { get; private set; } = "";

    /// <summary>Raised on the main thread whenever <see cref="SyncState"/> changes.</summary>
    public event Action<CatalogueSyncState>? SyncStateChanged;

    /// <summary>Starts the catalogue load: from the configuration's copies, or from the catalogue server.</summary>
    public void InitializeRuntimeData()
    {
        if (APP.Config.UseLocalDataJson)
            LoadTempDataFile();
        else
            SyncRemoteDataAsync().Forget("RuntimeData.SyncRemoteDataAsync");
    }

    /// <summary>Loads again after a failure (or at any time); the current catalogue stays until the new one is read.</summary>
    public void RetrySync() => InitializeRuntimeData();

    /// <summary>Loads the catalogue from the two text copies in the configuration.</summary>
    public void LoadTempDataFile()
    {
        try
        {
            var version = CatalogueJson.Read<AppDataVersionDto>(APP.Config.MockVersionData);
            var data = CatalogueJson.Read<AppDataDto>(APP.Config.MockJsonPackageData);
            Log.Info("Mock Json : " + CatalogueJson.Write(data, indented: true));
            _serverAddress = version.server;
            CheckServer();
            SetAlbumData(data);
            ReadPrefs();
            DownloadPackageImages();
            SetSyncState(CatalogueSyncState.Ready, "");
        }
        catch (JsonException ex)
        {
            Fail("the catalogue copies shipped with the app do not read: " + ex.Message);
        }
    }

    /// <summary>
    /// Version check, download of the data file when the server has a newer one (or the local copy is
    /// gone or unreadable), load. A failure keeps the catalogue there was and leaves <see cref="SyncError"/>.
    /// </summary>
    public async Task SyncRemoteDataAsync()
    {
        SetSyncState(CatalogueSyncState.Syncing, "");
        try
        {
            var versionText = await WebReqTools.RequestGetAsync(CatalogueFileUrl(Consts.AppVersionFileName));
            Log.Info("[Req] result: {0} ", versionText);
            var version = CatalogueJson.Read<AppDataVersionDto>(versionText);
            _serverAddress = version.server;
            CheckServer();
            Log.Info("[Got] We've got the app version( {0} ) ", version.version);
            var stored = Engine.Preferences.GetInt(Consts.PrefKey_AppDataVersion);
            Log.Info("version: {0} ", stored);

            if (stored >= version.version && TryLoadLocalCatalogue())
            {
                ReadPrefs();
                DownloadPackageImages();
            }
            else
            {
                var path = await DownloadCatalogueAsync();
                LoadAppData(path);
                ReadPrefs();
                DownloadPackageImages();
                Engine.Preferences.SetInt(Consts.PrefKey_AppDataVersion, version.version);
            }
            SetSyncState(CatalogueSyncState.Ready, "");
        }
        catch (Exception ex) when (ex is WebRequestException or JsonException or IOException)
        {
            Fail(ex.Message);
        }
    }

    /// <summary>Marks the load failed before it could start (the catalogue server could not be reached or made).</summary>
    public void ReportUnavailable(string reason) => Fail(reason);

    /// <summary>Reads the catalogue data file at <paramref name="path"/> and indexes it.</summary>
    public void LoadAppData(string path) => SetAlbumData(CatalogueJson.Read<AppDataDto>(File.ReadAllBytes(path)));

    private string CatalogueFileUrl(string fileName) => APP.Config.CatalogueUrl.TrimEnd('/') + "/" + fileName;

    /// <summary>Loads the local copy of a current catalogue; false when it is missing or does not read.</summary>
    private bool TryLoadLocalCatalogue()
    {
        var path = APP.CacheFileMgr.GetCachedFilePath("", Consts.AppDataFileName);
        if (path.Length == 0)
        {
            Log.Warning("The local catalogue is missing although its version is current; downloading it again");
            return false;
        }
        try
        {
            LoadAppData(path);
            return true;
        }
        catch (JsonException ex)
        {
            Log.Warning("The local catalogue does not read ({0}); downloading it again", ex.Message);
            return false;
        }
    }

    private Task<string> DownloadCatalogueAsync()
    {
        var done = new TaskCompletionSource<string>();
        APP.CacheFileMgr.DownloadFile(CatalogueFileUrl(Consts.AppDataFileName), "", Consts.AppDataFileName, null, (ok, path) =>
        {
            if (ok)
                done.TrySetResult(path);
            else
                done.TrySetException(new CatalogueDownloadException("the catalogue data file did not download"));
        });
        return done.Task;
    }

    private void CheckServer()
    {
        APP.Api.SetServerAddress(_serverAddress ?? "");
        APP.Api.CheckServerHealthy(ok => Log.Info("[Is Server Ok]: ({0}) ", ok));
    }

    private void Fail(string reason)
    {
        Log.Error("Catalogue load failed: {0}", reason);
        SetSyncState(CatalogueSyncState.Failed, reason);
    }

    private void SetSyncState(CatalogueSyncState state, string error)
    {
        SyncError = error;
        if (_syncState == state)
            return;
        _syncState = state;
        SyncStateChanged?.Invoke(state);
    }
}
