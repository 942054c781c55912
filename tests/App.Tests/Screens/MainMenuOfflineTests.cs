/*
 * Covers the main menu's status panel when the catalogue server cannot be used. Both tests build a
 * MenuWorld without starting the menu, so they can prepare files, preferences and faults before
 * the intro has run out. One goes from a stored catalogue to online by Retry, the other reports an
 * overlong reason after a good load and measures the text shown.
 */
using App.Tests.Net;
using Platform.Ui;
using Velora;

namespace App.Tests.Screens;

public sealed class MainMenuOfflineTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture _server;

    public MainMenuOfflineTests(ServerFixture server) => _server = server;

    [Fact]
    public void Without_the_server_the_menu_says_offline_shows_the_stored_catalogue_and_retry_goes_online()
    {
        using var world = new MenuWorld(_server, startMenu: false);
        // Plays the part of an earlier successful run: the catalogue file lies in the data folder
        // and the preferences hold its version. With this copy a failed version request ends in
        // Offline, with the four stored packages still listed.
        File.Copy(Path.Combine(_server.Folder, Consts.AppDataFileName), Path.Combine(world.DataDir, Consts.AppDataFileName));
        world.Host.Engine.Preferences.SetInt(Consts.PrefKey_AppDataVersion, 1);
        _server.Faults.Set("/" + Consts.AppVersionFileName, Content.Server.Fault.Status(503));

        // Runs just past the intro, so that the menu is open and its load is under way.
        world.Host.Run(MainSceneLogic.IntroSeconds + 0.1);
        Assert.True(world.Host.RunUntil(() => world.Data.SyncState == CatalogueSyncState.Offline));
        world.Host.Step(2);
        var panel = world.Find("/Canvas/MainMenu/Status");
        var retry = panel.FindChild("Retry")!;
        Assert.True(retry.ActiveInHierarchy);
        Assert.Equal("오프라인: 저장된 카탈로그", panel.FindChild("Text")!.GetComponent<Text>()!.Content);
        var detail = panel.FindChild("Detail")!.GetComponent<Text>()!.Content;
        Assert.StartsWith("패키지 4개", detail, StringComparison.Ordinal);
        Assert.Contains("503", detail, StringComparison.Ordinal);
        Assert.Equal(4, world.Data.Packages.Count);

        _server.Faults.ClearAll();
        world.Click(retry.GetComponent<Button>());
        Assert.True(world.Host.RunUntil(() => world.Data.SyncState == CatalogueSyncState.Ready));
        world.Host.Step(2);
        Assert.False(retry.ActiveInHierarchy);
    }

    [Fact]
    public void A_long_reason_is_cut_to_the_detail_box()
    {
        using var world = new MenuWorld(_server, startMenu: false);
        world.Host.Run(MainSceneLogic.IntroSeconds + 0.1);
        Assert.True(world.Host.RunUntil(() => world.Data.SyncState == CatalogueSyncState.Ready));
        // The repeated part alone is 20 times 28, or 560 characters, far beyond what the box
        // takes.
        world.Data.ReportUnavailable("Port 47800 is taken by another program; " + string.Concat(Enumerable.Repeat("and a very long explanation ", 20)));
        world.Host.Step(2);

        var detail = world.Find("/Canvas/MainMenu/Status").FindChild("Detail")!.GetComponent<Text>()!.Content.Split('\n');
        Assert.Equal(CatalogueSyncState.Offline, world.Data.SyncState);
        // The first line sums up the packages and the second holds the reason.
        Assert.Equal(2, detail.Length);
        Assert.StartsWith("Port 47800 is taken", detail[1], StringComparison.Ordinal);
        Assert.EndsWith("…", detail[1], StringComparison.Ordinal);
        // The limit of 48 includes the ellipsis, which counts as one character.
        Assert.True(detail[1].Length <= 48);
    }
}
