using System.Collections;
using Korvit;
using Platform.Logging;
using Platform.Routines;
using Platform.Scenes;
using Platform.Tracking;

namespace Velora;

/// <summary>
/// A sample loader outside the catalogue flow: downloads one recognition archive into the cache, instantiates
/// its template with a progress log, and switches the tracker on 0.1 s later, whether the load worked or not.
/// </summary>
public sealed class ARMain : Component
{
    /// <summary>An archive of the embedded demo catalogue, so the sample works on a machine without network.</summary>
    public const string DefaultBundleUrl = "http://127.0.0.1:47800/bundles/Android/aurora_days";

    private readonly List<TargetArchive> _openArchives = [];
    private CameraTracker? _tracker;

    public SceneObject? _arCamera { get; set; }

    /// <summary>File name of the downloaded archive and name of the template inside it.</summary>
    public string _bundleName { get; set; } = "aurora_days";

    public string _bundleUrl { get; set; } = DefaultBundleUrl;

    /// <summary>The template instance once loaded (not kept by the loader itself; for whoever looks).</summary>
    public SceneObject? Loaded { get; private set; }

    protected override void OnFirstFrame() => StartRoutine(Run());

    protected override void OnDestroy()
    {
        foreach (var archive in _openArchives)
            archive.Dispose();
        _openArchives.Clear();
    }

    private IEnumerator Run()
    {
        _tracker = _arCamera?.GetComponent<CameraTracker>();
        if (_tracker is not null)
            _tracker.Enabled = false;
        var subDir = Path.GetFileNameWithoutExtension(new Uri(_bundleUrl).AbsolutePath);
        UFileIoTools.CreateDirectoryInPersistent(subDir);
        APP.CacheFileMgr.DownloadFile(_bundleUrl, subDir, _bundleName, p => Log.Info("progress ({0}) ", p), OnFinish);
        yield return Wait.NextFrame;
    }

    private void OnFinish(bool isSuccess, string savedPath)
    {
        Log.Info("saved at isSuccess({0}) path({1}) ", isSuccess, savedPath);
        Loaded = ArchiveLoad.Instantiate(savedPath, _bundleName, _openArchives);
        StartRoutine(EnableTrackerSoon());
    }

    private IEnumerator EnableTrackerSoon()
    {
        yield return Wait.Seconds(0.1);
        if (_tracker is not null)
            _tracker.Enabled = true;
    }
}
