/*
 * Drives the menu scene from the logo intro to the main menu and on to the AR button, checking
 * timing, catalogue loading and the status panel. Tests that pass startMenu: false begin in the
 * intro and run the clock themselves; the others begin with the menu ready. Time is stepped by
 * hand, so delays can be checked to within a frame or so, and a changed time scale shows which of
 * them run on unscaled time. The demo catalogue test builds its own host because its content
 * address arrives late.
 */
using App.Tests.Net;
using AppScenes;
using Korvit;
using Platform.Hosting;
using Platform.Logging;
using Platform.Ui;
using Velora;

namespace App.Tests.Screens;

public sealed class MainMenuTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture _server;

    public MainMenuTests(ServerFixture server) => _server = server;

    [Fact]
    public void The_intro_shows_once_a_run_and_the_main_menu_opens_after_1_8_real_seconds_whatever_the_time_scale()
    {
        using var world = new MenuWorld(_server, startMenu: false);
        // At a quarter of normal speed, 1.8 scaled seconds would take 7.2 s. The menu must still
        // be open after 1.7 + 0.15 = 1.85 s.
        world.Host.Engine.Time.TimeScale = 0.25f;
        Assert.Equal("LogoIntro", world.Manager.TopWindow!.WindowName);
        world.Host.Run(1.7);
        Assert.Equal("LogoIntro", world.Manager.TopWindow!.WindowName);
        world.Host.Run(0.15);
        Assert.Equal("MainMenu", world.Manager.TopWindow!.WindowName);
        // The intro leaves the stack when the menu opens over it.
        Assert.Equal(1, world.Manager.StackCount);
        Assert.True(world.Host.RunUntil(() => world.Data.SyncState == CatalogueSyncState.Ready));

        // Coming back into the menu scene (as from the AR scene) opens the main menu at once and loads again.
        world.Host.Engine.Time.TimeScale = 1;
        world.Host.Engine.Scenes.Load(0);
        world.Host.Step(2);
        // Read through UiManager.Current because the scene has just been loaded again, and
        // world.Manager was obtained from the earlier load.
        Assert.Equal("MainMenu", UiManager.Current!.TopWindow!.WindowName);
        Assert.Single(world.Logs.Texts, l => l.Contains("↓ < LogoIntro >", StringComparison.Ordinal));
        // One version line comes from the first load and one from the reload, so a count of two
        // proves that the catalogue was asked for again.
        Assert.True(world.Host.RunUntil(() => world.Logs.Texts.Count(l => l.Contains("[Got] We've got the app version", StringComparison.Ordinal)) == 2));
    }

    [Fact]
    public void The_stars_appear_in_their_order_at_their_delays_and_each_shake_starts_0_05_s_later()
    {
        using var world = new MenuWorld(_server, startMenu: false);
        Assert.Equal("LogoIntro", world.Manager.TopWindow!.WindowName);
        var intro = world.Window<LogoIntroPage>(PageViews.LogoIntro);
        var stars = intro._stars;
        // The resting scales, taken before a frame is stepped; a shake is recognised by its
        // difference from these.
        var initial = stars.Select(s => s.SceneObject.LocalScale).ToArray();
        var appeared = new List<(int Star, double At)>();
        var shaking = new double[5];
        var start = world.Host.Engine.Time.UnscaledTime;
        // 80 frames of 1/60 s are about 1.33 s, enough for the last star at 0.5 s and for its
        // shake to end.
        for (var frame = 0; frame < 80; frame++)
        {
            world.Host.Step();
            var t = world.Host.Engine.Time.UnscaledTime - start;
            for (var i = 0; i < 5; i++)
            {
                // Adds a star only on the first frame it is active, so the list keeps the order of
                // appearance.
                if (stars[i].SceneObject.ActiveSelf && appeared.All(a => a.Star != i))
                    appeared.Add((i, t));
                // Zero means no shake seen yet, which works because t is above zero after the
                // first step.
                if (shaking[i] == 0 && stars[i].SceneObject.LocalScale != initial[i])
                    shaking[i] = t;
            }
        }
        Assert.Equal([0, 4, 2, 3, 1], appeared.Select(a => a.Star));
        // Listed in order of appearance, not by star number: the second entry belongs to star 4,
        // expected 0.1 - 0.05 = 0.05 s after star 0. The tolerance of 0.02 s is a little more than
        // one frame.
        double[] delays = [0.05, 0.1, 0.3, 0.4, 0.5];
        for (var k = 0; k < 5; k++)
        {
            // Each is seen on the first frame at or after its moment (frames are 1/60 s).
            // Times are taken from the first star's, each seen on the first frame at or after its moment.
            Assert.InRange(appeared[k].At - appeared[0].At, delays[k] - delays[0] - 0.02, delays[k] - delays[0] + 0.02);
            // The nominal gap is 0.05 s; the range allows for both moments being seen only on
            // whole frames.
            Assert.InRange(shaking[appeared[k].Star] - appeared[k].At, 0.02, 0.07);
        }
        // After the loop each star must be back at its resting scale, so the shakes leave no
        // lasting change.
        Assert.All(stars, s => Assert.Equal(initial[Array.IndexOf(stars, s)], s.SceneObject.LocalScale));
    }

    [Fact]
    public void A_failed_load_shows_its_reason_and_a_retry_that_loads_and_the_menu_then_sums_up_the_catalogue()
    {
        // The server is shared by the tests of this class, so a fault set by another one could
        // still be active.
        _server.Faults.ClearAll();
        using var world = new MenuWorld(_server, startMenu: false);
        // Set while the intro is still showing, so that the menu's first load runs into it. No
        // catalogue is stored on the device here, which makes the state Failed and not Offline.
        _server.Faults.Set("/" + Consts.AppVersionFileName, Content.Server.Fault.Status(500));
        world.Host.Run(MainSceneLogic.IntroSeconds + 0.1);
        Assert.True(world.Host.RunUntil(() => world.Data.SyncState == CatalogueSyncState.Failed));
        world.Host.Step();
        var panel = world.Find("/Canvas/MainMenu/Status");
        var retry = panel.FindChild("Retry")!;
        Assert.True(retry.ActiveInHierarchy);
        Assert.Equal("카탈로그를 불러오지 못했습니다", panel.FindChild("Text")!.GetComponent<Text>()!.Content);
        Assert.Contains(world.Data.SyncError, panel.FindChild("Detail")!.GetComponent<Text>()!.Content, StringComparison.Ordinal);
        Assert.NotEmpty(world.Data.SyncError);

        _server.Faults.ClearAll();
        world.Click(retry.GetComponent<Button>());
        Assert.True(world.Host.RunUntil(() => world.Data.SyncState == CatalogueSyncState.Ready));
        world.Host.Step(2);
        Assert.False(retry.ActiveInHierarchy);
        Assert.Equal("패키지 4개 · 받은 패키지 0개 · 스캔 0/4", panel.FindChild("Detail")!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void With_preferences_that_cannot_be_saved_the_catalogue_loads_and_the_menu_sums_it_up_instead_of_loading_for_ever()
    {
        var folder = Directory.CreateTempSubdirectory("blocked-prefs-").FullName;
        try
        {
            // A folder that bears the name of the preferences file keeps that file from being
            // written, while other files in the data folder can still be saved.
            Directory.CreateDirectory(Path.Combine(folder, "preferences.json"));
            // The world waits for the catalogue, its covers and the loading overlay to go.
            using (var world = new MenuWorld(_server, dataDir: folder))
            {
                Assert.NotNull(world.Host.Engine.Preferences.WriteProblem);
                Assert.Single(world.Logs.Texts, t => t.Contains("they are kept in memory", StringComparison.Ordinal));
                // The version can still be read back although nothing reached the disk, because
                // the value is kept in memory.
                Assert.Equal(1, world.Host.Engine.Preferences.GetInt(Consts.PrefKey_AppDataVersion));
                var panel = world.Find("/Canvas/MainMenu/Status");
                Assert.Equal("카탈로그 준비 완료", panel.FindChild("Text")!.GetComponent<Text>()!.Content);
                Assert.Equal("패키지 4개 · 받은 패키지 0개 · 스캔 0/4", panel.FindChild("Detail")!.GetComponent<Text>()!.Content);
                Assert.True(File.Exists(Path.Combine(folder, Consts.AppDataFileName)));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void While_the_demo_catalogue_is_prepared_the_menu_shows_its_progress_and_loads_once_it_is_ready()
    {
        // No MenuWorld is used here, so the test does the preparation itself: console output off,
        // the static window id reset, and catalogue and files put on the server.
        Log.ConsoleEnabled = false;
        UiManager.ReservedWindowId = 0;
        var catalogue = MenuWorld.Catalogue(_server.Server.BaseUrl);
        MenuWorld.ServeFiles(_server, catalogue);
        MenuWorld.Publish(_server, 1, catalogue);
        // Lets the test decide when the content address is known; until SetResult the source stays
        // in preparation.
        var ready = new TaskCompletionSource<string>();
        var source = new CatalogueSource(ready.Task);
        source.Report(0.4f, "aurora_days: pictures");
        using var host = new HeadlessHost().WithPictures();
        host.Engine.Scenes.Register(0, VeloraMenuScene.Name, scene => VeloraMenuScene.Build(scene, new EditionSettings(source)));
        host.Engine.Scenes.Load(0);
        host.Run(MainSceneLogic.IntroSeconds + 0.2);
        var panel = host.Engine.Scenes.Find("/Canvas/MainMenu/Status")!;
        Assert.Equal("데모 카탈로그를 준비하는 중…", panel.FindChild("Text")!.GetComponent<Text>()!.Content);
        Assert.Equal("aurora_days: pictures", panel.FindChild("Detail")!.GetComponent<Text>()!.Content);
        Assert.Equal(0.4f, panel.FindChild("Progress/Fill")!.GetComponent<Image>()!.FillAmount);
        // The intro is over, but no load may start before there is an address to load from.
        Assert.Equal(CatalogueSyncState.Idle, APP.Data.SyncState);

        ready.SetResult(_server.Server.BaseUrl);
        Assert.True(host.RunUntil(() => APP.Data.SyncState == CatalogueSyncState.Ready));
        host.Step(2);
        Assert.False(panel.FindChild("Progress")!.ActiveSelf);
        Assert.Equal("카탈로그 준비 완료", panel.FindChild("Text")!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void The_ar_button_shows_overlay_18005_and_loads_scene_1_a_tenth_of_a_real_second_later()
    {
        using var world = new MenuWorld(_server);
        var loaded = new List<string>();
        world.Host.Engine.Scenes.Register(1, "ar_test", scene => loaded.Add(scene.Name));
        // A tenth of a scaled second would last 0.5 s at this speed. The scene must be there after
        // 0.05 + 0.1 = 0.15 s, so the delay has to run on unscaled time.
        world.Host.Engine.Time.TimeScale = 0.2f;
        world.Click(world.Window<MainMenuPage>(PageViews.MainMenu)._arButton);
        Assert.True(world.Logs.ContainsPart("ShowLoading 1 id(18005)"));
        Assert.True(world.Manager.LoadingWindow!.SceneObject.ActiveSelf);
        world.Host.Run(0.05);
        Assert.Empty(loaded);
        world.Host.Run(0.1);
        Assert.Equal(["ar_test"], loaded);
    }

    [Fact]
    public void Without_an_ar_scene_the_overlay_goes_away_and_the_user_is_told()
    {
        // No scene is registered under number 1 here, so the click has nothing to load; the
        // overlay must not stay up and block the menu.
        using var world = new MenuWorld(_server);
        world.Click(world.Window<MainMenuPage>(PageViews.MainMenu)._arButton);
        world.Host.Run(0.8);
        Assert.False(world.Manager.LoadingWindow!.SceneObject.ActiveSelf);
        Assert.True(world.ToastShows("AR 화면을 열 수 없습니다"));
    }
}
