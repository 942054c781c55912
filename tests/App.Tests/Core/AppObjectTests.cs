/*
 * Covers the life of the central application object in the catalogue edition and the start-up of
 * the single-artist editions. Tests build a scene on a headless host, step it so that first-frame
 * work runs, and check the published instance, its services and the captured log. The statics on
 * APP answer for whichever engine is current, so the test with two hosts has to switch engines and
 * switch back.
 */
using AppScenes;
using Platform.Hosting;
using Platform.Logging;
using Platform.Scenes;
using Velora;

namespace App.Tests.Core;

public sealed class AppObjectTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The existing instance wins. The newcomer never gets a Guid, and its log has no line about
    /// the singleton being destroyed, so its end must not clear the registered instance.
    /// </summary>
    [Fact]
    public void A_second_application_object_destroys_itself_and_leaves_the_first_in_place()
    {
        VeloraMenuScene.Build(_host.Engine.Scenes.ActiveScene, new EditionSettings { LoadCatalogueAtStart = false });
        var first = APP.Instance!;
        var firstData = APP.Data;
        _host.Step();

        using var log = Log.Capture();
        var intruder = new SceneObject("APP");
        // The services are wired in the callback passed to AddComponent. They sit on the
        // intruder's own object, except for the configuration, which lives on another.
        var newcomer = intruder.AddComponent<APP>(app => app.Wire(new SceneObject("c").AddComponent<AppConfig>(),
            intruder.AddComponent<AppLogic>(), intruder.AddComponent<RuntimeData>(), intruder.AddComponent<AppMsgCenter>(),
            intruder.AddComponent<Korvit.CacheFileManager>(), intruder.AddComponent<ServerApi>()));
        _host.Step();

        Assert.True(intruder.IsDestroyed);
        Assert.Same(first, APP.Instance);
        Assert.Same(firstData, APP.Data);
        Assert.Equal(Guid.Empty, newcomer.Guid);
        Assert.Equal(["APP creating (/APP)", $"APP destroying guid({Guid.Empty:D})"], log.Texts.Where(t => t.StartsWith("APP", StringComparison.Ordinal)));
        Assert.True(first.SceneObject.SurvivesSceneChange);
    }

    [Fact]
    public void The_published_services_and_tracking_belong_to_their_engine()
    {
        VeloraMenuScene.Build(_host.Engine.Scenes.ActiveScene, new EditionSettings { LoadCatalogueAtStart = false });
        var first = APP.Instance!;
        var firstConfig = APP.Config;
        // The delegate is just a marker that would throw if called; the test only looks at whether
        // each engine sees it.
        Platform.Tracking.TrackingServices.CreateTracker = () => throw new InvalidOperationException("not for the second run");

        // A second engine beside the first (a restarted host, a test running alongside) starts clean.
        using (var second = new HeadlessHost())
        {
            // Creating the second host has made its engine current. Without an application object
            // Instance is null, whereas Config throws.
            Assert.Null(APP.Instance);
            Assert.Throws<InvalidOperationException>(() => APP.Config);
            Assert.Null(Platform.Tracking.TrackingServices.CreateTracker);

            VeloraMenuScene.Build(second.Engine.Scenes.ActiveScene, new EditionSettings { LoadCatalogueAtStart = false });
            Assert.NotSame(first, APP.Instance);
            Assert.NotSame(firstConfig, APP.Config);
            Assert.False(APP.Instance!.SceneObject.IsDestroyed);

            // Switching the current engine back must bring back the first engine's object,
            // configuration and tracker, untouched by the second build.
            Platform.Engine.Current = _host.Engine;
            Assert.Same(first, APP.Instance);
            Assert.Same(firstConfig, APP.Config);
            Assert.NotNull(Platform.Tracking.TrackingServices.CreateTracker);
            // The second host is disposed at the end of this block, so its own engine is made
            // current again first.
            Platform.Engine.Current = second.Engine;
        }
        // The first host is disposed after the test and needs its own engine current by then.
        Platform.Engine.Current = _host.Engine;
    }

    /// <summary>
    /// The three lines must come in this order, and the Guid must still be readable after the
    /// object is gone, as the expected text is built from it.
    /// </summary>
    [Fact]
    public void Destroying_the_registered_object_logs_its_guid_and_clears_the_instance()
    {
        VeloraMenuScene.Build(_host.Engine.Scenes.ActiveScene, new EditionSettings { LoadCatalogueAtStart = false });
        var app = APP.Instance!;
        using var log = Log.Capture();
        app.SceneObject.Destroy();
        _host.Step();
        Assert.Null(APP.Instance);
        Assert.Equal([$"APP destroying guid({app.Guid:D})", $"APP Singleton has been destroyed. guid({app.Guid:D}) ", "- App Destroyed"],
            log.Texts.Where(t => t.StartsWith("APP", StringComparison.Ordinal) || t.StartsWith("- App", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_catalogue_configuration_raises_the_frame_rate_on_its_first_frame()
    {
        VeloraMenuScene.Build(_host.Engine.Scenes.ActiveScene, new EditionSettings { LoadCatalogueAtStart = false });
        // The capture starts after the build, so the logged frame rate must come from the frame
        // stepped next.
        using var log = Log.Capture();
        _host.Step();
        Assert.Equal(300, _host.Engine.Time.TargetFrameRate);
        Assert.True(log.Contains("Target frame rate: 300"));
    }

    [Fact]
    public void The_single_artist_object_publishes_its_sound_component_with_the_edition_sounds()
    {
        var folder = Path.Combine(_host.DataDir, "sounds");
        Directory.CreateDirectory(folder);
        var files = Content.Media.DemoSounds.WriteAll(folder);
        // The arguments go by position: target found, video started, long music, short music.
        // Swapping the last two would still compile.
        var sounds = new EditionSounds(files[Content.Media.DemoSounds.TargetFoundFile], files[Content.Media.DemoSounds.VideoStartedFile],
            files[Content.Media.DemoSounds.BgmLongFile], files[Content.Media.DemoSounds.BgmShortFile]);
        SingleArtistMainScene.BuildMirel(_host.Engine.Scenes.ActiveScene, new EditionSettings { Sounds = sounds });
        _host.Step();

        Assert.NotNull(Mirel.APP.AudioMgr.TargetFound!.Clip);
        Mirel.APP.AudioMgr.PlayBgm(ArCommon.BgmType.DefaultShort);
        // DefaultShort has to start the source on the BgmShort child, which ties the enum value to
        // the object built in the scene.
        Assert.True(Mirel.APP.AudioMgr.SceneObject.FindChild("BgmShort")!.GetComponent<Platform.Audio.SoundSource>()!.IsPlaying);
    }

    [Fact]
    public void The_single_artist_object_runs_the_start_up_on_its_first_frame()
    {
        // The acceptance is stored before the scene is built, so that start-up finds it when the
        // first frame reads it.
        _host.Engine.Preferences.SetInt(ArCommon.Consts.PREFS_TERMSOFUSE, 1);
        SingleArtistMainScene.BuildSolenne(_host.Engine.Scenes.ActiveScene, new EditionSettings());
        using var log = Log.Capture();
        _host.Step();
        Assert.Contains("Upload-AppStore(False) ", log.Texts);
        Assert.True(Solenne.APP.Data.TermsOfUseAccepted);
    }
}
