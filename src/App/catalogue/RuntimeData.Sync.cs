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

    /// <summary>The catalogue shown is the stored copy, because the server's could not be had; Retry tries again.</summary>
    public bool IsOffline => _syncState == CatalogueSyncState.Offline;

    /// <summary>Why the last load failed, or why the catalogue is offline, for the screen that says so; empty otherwise.</summary>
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
    /// gone or unreadable), load. When the server cannot be reached, or its new data file does not read,
    /// the stored copy is loaded and the state is <see cref="CatalogueSyncState.Offline"/>; without one the
    /// load fails. Either way <see cref="SyncError"/> says why, and any error ends the load.
    /// </summary>
    public async Task SyncRemoteDataAsync()
    {
        SetSyncState(CatalogueSyncState.Syncing, "");
        try
        {
            await SyncAsync();
        }
        catch (Exception ex)
        {
            Log.Error("Catalogue load stopped by an unexpected error: {0}", ex);
            Fail(ex.Message);
        }
    }

    private async Task SyncAsync()
    {
        AppDataVersionDto version;
        try
        {
            var versionText = await WebReqTools.RequestGetAsync(CatalogueFileUrl(Consts.AppVersionFileName));
            Log.Info("[Req] result: {0} ", versionText);
            version = CatalogueJson.Read<AppDataVersionDto>(versionText);
        }
        catch (Exception ex) when (ex is WebRequestException or JsonException)
        {
            // Short, for the screen; the whole answer is in the log already.
            UseStoredCopy(ex is WebRequestException web ? web.Error : "the version file does not read: " + ex.Message);
            return;
        }
        _serverAddress = version.server;
        CheckServer();
        Log.Info("[Got] We've got the app version( {0} ) ", version.version);
        var stored = Engine.Preferences.GetInt(Consts.PrefKey_AppDataVersion);
        Log.Info("version: {0} ", stored);

        if (stored >= version.version && TryLoadLocalCatalogue())
        {
            ReadPrefs();
            DownloadPackageImages();
            SetSyncState(CatalogueSyncState.Ready, "");
            return;
        }

        AppDataDto? data;
        string problem;
        try
        {
            data = StoredCatalogue.Adopt(await DownloadCatalogueAsync(), out problem);
        }
        catch (CatalogueDownloadException ex)
        {
            (data, problem) = (null, ex.Message);
        }
        if (data is null)
        {
            UseStoredCopy(problem);
            return;
        }
        SetAlbumData(data);
        ReadPrefs();
        DownloadPackageImages();
        Engine.Preferences.SetInt(Consts.PrefKey_AppDataVersion, version.version);
        SetSyncState(CatalogueSyncState.Ready, "");
    }

    /// <summary>Loads the stored copy after the server's catalogue could not be had; fails when there is none.</summary>
    private void UseStoredCopy(string reason)
    {
        if (StoredCatalogue.TryLoad(out var problem) is not { } data)
        {
            Fail(reason);
            if (problem.Length > 0)
                Log.Info("Catalogue: no stored copy to fall back on ({0})", problem);
            return;
        }
        Log.Warning("The catalogue is offline ({0}); the stored copy is shown", reason);
        SetAlbumData(data);
        Log.Info("Stored catalogue: {0} packages ({1})", _packages.Count, string.Join(", ", _packages.Keys));
        ReadPrefs();
        DownloadPackageImages();
        SetSyncState(CatalogueSyncState.Offline, reason);
    }

    /// <summary>
    /// The load could not start (the catalogue server could not be reached or made): the stored copy is
    /// shown offline, or the load fails without one.
    /// </summary>
    public void ReportUnavailable(string reason) => UseStoredCopy(reason);

    /// <summary>Reads the catalogue data file at <paramref name="path"/> and indexes it.</summary>
    public void LoadAppData(string path) => SetAlbumData(CatalogueJson.Read<AppDataDto>(File.ReadAllBytes(path)));

    private string CatalogueFileUrl(string fileName) => APP.Config.CatalogueUrl.TrimEnd('/') + "/" + fileName;

    /// <summary>Loads the local copy of a current catalogue; false when it is missing or does not read.</summary>
    private bool TryLoadLocalCatalogue()
    {
        if (StoredCatalogue.TryLoad(out var problem) is not { } data)
        {
            Log.Warning("The local catalogue cannot be used although its version is current ({0}); downloading it again", problem);
            return false;
        }
        SetAlbumData(data);
        return true;
    }

    private Task<string> DownloadCatalogueAsync()
    {
        var done = new TaskCompletionSource<string>();
        APP.CacheFileMgr.DownloadFile(CatalogueFileUrl(Consts.AppDataFileName), "", StoredCatalogue.DownloadName, null, (ok, path) =>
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
