/*
 * Runs archive and video downloads over HTTP from a server on the local machine. Before each test
 * InitializeAsync copies the shared test content to a temporary folder, starts the server on it,
 * and writes a catalogue whose addresses lead back to that server. The tests build a scene, step
 * the host until the download shows its effect, then check files, cameras and log lines.
 * DisposeAsync takes server and folder down again.
 */
using Content.Server;
using Korvit;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Tracking;
using Velora;

namespace App.Tests.Ar;

/// <summary>The sample archive loader and the AR page's video download, against a real server on 127.0.0.1.</summary>
public sealed class ArDownloadTests : IAsyncLifetime
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ar-served-").FullName;
    /// <summary>
    /// Assigned in InitializeAsync, which xUnit awaits before the test body runs, so tests can use
    /// it without a null check.
    /// </summary>
    private ContentServer _server = null!;

    public async Task InitializeAsync()
    {
        var content = Path.Combine(_folder, "content");
        ArContent.CopyTo(content);
        // The server starts before the catalogue is written, because its base address goes into
        // the catalogue and the version file.
        _server = await ContentServer.StartAsync(content);
        // The catalogue files, for the developer's way in: archives where the catalogue says they lie.
        var catalogue = ArContent.Catalogue();
        catalogue.assetBundleUrl = _server.BaseUrl + "/bundles";
        foreach (var package in catalogue.packages)
        {
            package.storagePath = $"{_server.BaseUrl}/{package.name}";
            // An archive bears its package's name, without extension, in a folder of that name.
            // File.Copy throws if it is missing, so each catalogue package needs one here, even
            // the broken package, whose archive is plain text.
            var archive = Path.Combine(content, package.name, package.name);
            Directory.CreateDirectory(Path.Combine(content, "bundles", "Android"));
            File.Copy(archive, Path.Combine(content, "bundles", "Android", package.name));
        }
        File.WriteAllText(Path.Combine(content, Consts.AppDataFileName), CatalogueJson.Write(catalogue));
        File.WriteAllText(Path.Combine(content, Consts.AppVersionFileName), $"{{\"version\": 1, \"server\": \"{_server.BaseUrl}\"}}");
    }

    public async Task DisposeAsync()
    {
        // The server goes first, since it serves out of the folder deleted next.
        await _server.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_sample_loader_downloads_and_instantiates_its_archive_and_switches_the_tracker_on_either_way(bool served)
    {
        using var rig = new ArRig([]);
        var camera = new SceneObject("SampleCamera");
        var tracker = camera.AddComponent<CameraTracker>();
        var loader = new SceneObject("ARMain").AddComponent<ARMain>(m =>
        {
            m._arCamera = camera;
            m._bundleName = ArContent.Pack;
            // Nothing in the served folder lies at nowhere/sample, so the false case is a failed
            // download.
            m._bundleUrl = served ? $"{_server.BaseUrl}/{ArContent.Pack}/{ArContent.Pack}" : $"{_server.BaseUrl}/nowhere/sample";
        });
        // The tracker is checked while still off, so the wait that follows proves that it was
        // switched on, whether or not the archive arrived.
        rig.Host.Step(2);
        Assert.False(tracker.Enabled);
        rig.Until(() => tracker.Enabled, "the tracker never came on");

        Assert.True(rig.Logged.ContainsPart($"saved at isSuccess({served})"));
        if (served)
            Assert.Equal(4, loader.Loaded!.Children.Count);
        else
        {
            Assert.Null(loader.Loaded);
            Assert.True(rig.Logged.ContainsPart("Failed to load BundleName("));
        }
    }

    [Fact]
    public void The_developers_way_in_downloads_what_is_missing_enables_complete_packages_combo_ones_first_and_opens_the_ar_scene()
    {
        // A bare host instead of ArRig: the rig copies the content onto the device and loads the
        // AR scene itself, which are the two things ArQuickStart has to do here.
        using var host = new HeadlessHost();
        using var log = Platform.Logging.Log.Capture();
        var settings = new EditionSettings { LoadCatalogueAtStart = false };
        AppScenes.VeloraMenuScene.Build(host.Engine.Scenes.ActiveScene, settings);
        host.Engine.Scenes.Register(AppScenes.VeloraArScene.BuildIndex, AppScenes.VeloraArScene.Name, AppScenes.VeloraArScene.Build);
        APP.Config.CatalogueUrl = _server.BaseUrl;
        // The object has to outlive the menu scene, which the AR scene replaces while the
        // component is at work.
        new SceneObject("Open AR") { SurvivesSceneChange = true }.AddComponent<ArQuickStart>();
        host.Step();
        APP.Data.InitializeRuntimeData();

        Assert.True(host.RunUntil(() => host.Engine.Scenes.ActiveScene.Name == AppScenes.VeloraArScene.Name, 30), "the AR scene did not open");
        // The quick start goes by the files that arrive, not by whether they can be read: the
        // broken package has its archive and its one video, both plain text, and is enabled. The
        // package without videos has none to serve and is left out.
        Assert.Equal([ArContent.Pack, ArContent.Broken], APP.Data.EnabledArPackages);
        Assert.True(File.Exists(Path.Combine(host.DataDir, ArContent.Pack, ArContent.Trio + ".mp4")));
        Assert.True(log.ContainsPart($"--open-ar: ({ArContent.NoVideos}) did not download completely"));
        Assert.True(host.RunUntil(() => ArManager.Current is { IsLoaded: true }));
        Assert.Equal(ArContent.Pack, ArManager.Current!.PackageTargets[0].Name);
    }

    [Fact]
    public void A_video_download_asked_for_on_the_ar_page_lands_in_the_package_folder_behind_the_plain_camera()
    {
        using var rig = new ArRig([ArContent.Pack]);
        var page = Assert.IsType<ARPage>(UiManager.Current!.TopWindow);
        rig.Host.Step(2);
        var target = Path.Combine(rig.Host.DataDir, ArContent.Pack, "fresh_card.mp4");

        // No catalogue card is called fresh_card, so the target file cannot be there beforehand;
        // the pair's video merely serves as a file to fetch. The call throws if nobody has
        // subscribed to the request.
        APP.MsgCenter.OnDownloadVideoRequest!(ArContent.Pack, "fresh_card", $"{_server.BaseUrl}/{ArContent.Pack}/{ArContent.Pair}.mp4");
        // No frame is stepped in between, so the change to the plain camera must happen within the
        // request itself.
        Assert.False(page._arCamera!.ActiveSelf);
        Assert.True(page._uiCamera!.ActiveSelf);
        Assert.True(page._downloadProgressBar!.SceneObject.ActiveSelf);

        rig.Until(() => page._arCamera.ActiveSelf, "the download did not finish");
        Assert.True(File.Exists(target));
        Assert.False(page._uiCamera.ActiveSelf);
        Assert.True(rig.Logged.ContainsPart("isSuccess(True) savedPath("));
        // The progress bar may stay a moment longer than the camera change, hence the extra 0.3
        // seconds.
        rig.Host.Run(0.3);
        Assert.False(page._downloadProgressBar.SceneObject.ActiveSelf);
    }
}
