using System.Collections;
using Korvit;
using Platform.Logging;
using Platform.Routines;
using Platform.Scenes;
using Platform.Tracking;

namespace Velora;

/// <summary>
/// Starts the AR scene: loads the recognition archive of every enabled package with the tracker off, switches
/// off the targets whose card video is not on the device, then switches the tracker on. The AR page opens at
/// once, before the loading ends. A package loads at most once per scene.
/// </summary>
public sealed class ArManager : Component
{
    public const string ArCameraPath = "/ARCamera";

    private readonly Dictionary<string, SceneObject> _packages = new(StringComparer.Ordinal);
    private readonly List<TargetArchive> _openArchives = [];
    private List<SceneObject> _packageTargets = [];
    private CameraTracker? _tracker;

    /// <summary>The running instance; set on its first frame.</summary>
    public static ArManager? Current { get; private set; }

    /// <summary>True: the scene already holds its targets; no archive is loaded.</summary>
    public bool _useManualInstances { get; set; }

    /// <summary>The instantiated target sets, in load order.</summary>
    public IReadOnlyList<SceneObject> PackageTargets => _packageTargets;

    /// <summary>True once the last load has switched the tracker on.</summary>
    public bool IsLoaded { get; private set; }

    protected override void OnFirstFrame()
    {
        Current = this;
        _tracker = Engine.Scenes.Find(ArCameraPath)?.GetComponent<CameraTracker>();
        if (_tracker is null)
            Log.Error("ArManager: no tracker on ({0}) ", ArCameraPath);
        if (_useManualInstances)
        {
            APP.Data.LoadTempDataFile();
            SetTracker(true);
            IsLoaded = true;
        }
        else
            StartRoutine(LoadPackageBundles(APP.Data.EnabledArPackages));
        UiManager.Current?.OpenWindow(ArViews.ArPage, null);
    }

    protected override void OnDestroy()
    {
        foreach (var archive in _openArchives)
            archive.Dispose();
        _openArchives.Clear();
        if (Current == this)
            Current = null;
    }

    /// <summary>
    /// Loads the packages named in <paramref name="loads"/>, in order. A package whose archive or template
    /// cannot be loaded, or that the catalogue no longer knows, is skipped with its error line; the hiding and
    /// the switching on happen all the same.
    /// </summary>
    public IEnumerator LoadPackageBundles(IReadOnlyList<string> loads)
    {
        IsLoaded = false;
        SetTracker(false);
        _packageTargets = [];
        var hide = new List<SceneObject>();
        foreach (var name in loads.ToList())
        {
            if (_packages.ContainsKey(name))
                continue;
            if (!APP.Data.TryGetPackage(name, out _))
            {
                Log.Warning("-> package ({0}) is not in the catalogue; not loaded ", name);
                continue;
            }
            var path = APP.CacheFileMgr.GetCachedFilePath(name, name);
            if (LoadAssetFromBundle(path, name) is not { } set)
                continue;
            foreach (var child in set.Children)
            {
                if (child.GetComponent<ImageTargetHandler>() is { PackageName.Length: 0 } handler)
                    handler.PackageName = name;
                var targetName = child.GetComponent<ImageTarget>()?.TargetName ?? child.Name;
                Log.Info("-> target ({0}) ", targetName);
                if (!APP.Data.ExistsVideoFile(name, targetName))
                {
                    Log.Info("{0}", child);
                    hide.Add(child);
                }
            }
            Log.Info("-> image targets({0}) ", string.Join(", ", set.Children.Select(c => c.Name)));
            _packageTargets.Add(set);
            _packages[name] = set;
        }
        foreach (var child in hide)
            child.SetActive(false);
        SetTracker(true);
        IsLoaded = true;
        yield return Wait.NextFrame;
    }

    /// <summary>Loads the template <paramref name="assetName"/> from the archive at <paramref name="bundlePath"/> and instantiates it; null when either fails.</summary>
    public SceneObject? LoadAssetFromBundle(string bundlePath, string assetName)
    {
        Log.Info("LoadAssetFromBundle bundlePath({0}) assetName({1}) ", bundlePath, assetName);
        return ArchiveLoad.Instantiate(bundlePath, assetName, _openArchives);
    }

    private void SetTracker(bool enabled)
    {
        if (_tracker is not null)
            _tracker.Enabled = enabled;
    }
}
