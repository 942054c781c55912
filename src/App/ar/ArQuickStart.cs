using System.Collections;
using Korvit;
using Platform.Logging;
using Platform.Routines;
using Platform.Scenes;

namespace Velora;

/// <summary>
/// The developer's way into the AR view without the shop: once the catalogue is loaded it downloads every
/// package not yet complete on the device through the shop's download path, enables up to four of the complete
/// ones (packages with combos first, then catalogue order) and loads the AR scene. Lives across the scene change it causes.
/// </summary>
public sealed class ArQuickStart : Component
{
    public const int ArSceneIndex = 1;
    public const int DownloadLoadingId = 18003;
    public const int EnterLoadingId = 18005;

    /// <summary>True once the AR scene was asked for.</summary>
    public bool Done { get; private set; }

    protected override void OnFirstFrame()
    {
        SceneObject.SurvivesSceneChange = true;
        StartRoutine(Run());
    }

    private IEnumerator Run()
    {
        yield return Wait.Until(() => APP.Instance is not null && APP.Data.SyncState is CatalogueSyncState.Ready or CatalogueSyncState.Offline or CatalogueSyncState.Failed);
        var data = APP.Data;
        if (data.AppData is null)
        {
            Log.Error("--open-ar: no catalogue could be loaded ({0}); staying on the start screen ", data.SyncError);
            yield break;
        }
        var missing = data.AppData.packages.Where(p => !data.CompletedPackagedDownload(p.name)).ToList();
        for (var i = 0; i < missing.Count; i++)
        {
            var package = missing[i];
            var finished = false;
            var success = false;
            Log.Info("--open-ar: downloading ({0}) {1}/{2} ", package.name, i + 1, missing.Count);
            ShowLoading(DownloadLoadingId);
            APP.CacheFileMgr.DownloadFiles(data.GetDownloadUrlsInPackage(package.name), package.name,
                p => Log.Info("--open-ar: ({0}) {1:P0} ", package.name, p),
                (isSuccess, _) =>
                {
                    success = isSuccess;
                    finished = true;
                });
            yield return Wait.Until(() => finished);
            if (UiManager.Current?.LoadingWindow is not null)
                UiManager.Current.HideLoading(DownloadLoadingId);
            if (success)
                data.OnPackageDownloaded(package.name);
            else
                Log.Error("--open-ar: ({0}) did not download completely ", package.name);
        }
        var downloaded = data.GetDownloadedPackages().Where(data.CompletedPackagedDownload).ToList();
        var enabled = downloaded.Where(n => data.GetPackage(n).combos.Count > 0)
            .Concat(downloaded.Where(n => data.GetPackage(n).combos.Count == 0))
            .Take(Consts.MAXARPackages).ToList();
        data.SaveEnabledArPackages(enabled);
        Log.Info("--open-ar: enabled ({0}) ", string.Join(", ", enabled));
        ShowLoading(EnterLoadingId);
        Done = true;
        Engine.Scenes.Load(ArSceneIndex);
        SceneObject.Destroy();
    }

    /// <summary>The overlay of the scene at hand, when it has one.</summary>
    private static void ShowLoading(int id)
    {
        if (UiManager.Current?.LoadingWindow is not null)
            UiManager.Current.ShowLoading(id);
    }
}
