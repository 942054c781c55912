/*
 * Tests the helpers for time stamps, string maps, scene objects and singletons on a plain headless
 * host. The host supplies the clock, the preferences and the scene that these static helpers work
 * on, so elapsed time is made by moving its clock and not by waiting. Where a helper answers
 * through the log, the test opens a capture just before the part it checks.
 */
using Korvit;
using Platform.Hosting;
using Platform.Logging;
using Platform.Scenes;

namespace App.Tests.Util;

public sealed class ToolsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Elapsed_time_truncates_whole_seconds_and_is_zero_for_a_missing_stamp()
    {
        using var log = Log.Capture();
        Assert.Equal(0, TimeStampTools.GetElapsedTime("never"));
        // A missing stamp is an ordinary case and writes nothing to the log.
        Assert.Empty(log.Lines);

        TimeStampTools.SetTimeStamp("stamp");
        _host.Clock.Advance(90.7);
        // 90.7 s is cut to 90, not rounded to 91.
        Assert.Equal(90, TimeStampTools.GetElapsedTime("stamp"));
        // The stamp is stored in the preferences under its own name, as the text of a whole number
        // that is negative here; code reading it must not take the minus sign for an error.
        Assert.True(long.Parse(_host.Engine.Preferences.GetString("stamp"), System.Globalization.CultureInfo.InvariantCulture) < 0);

        TimeStampTools.ClearTimeStamp("stamp");
        Assert.Equal(0, TimeStampTools.GetElapsedTime("stamp"));
    }

    [Fact]
    public void The_time_stamp_component_reports_the_charge_guide_three_seconds_after_start()
    {
        TimeStampTools.SetTimeStamp(TimeStampTools.kChargeGuideTimeStamp);
        // Ages the stamp by 125 s without running any frames.
        _host.Clock.ShiftWallClock(TimeSpan.FromSeconds(125));
        new SceneObject("stamps").AddComponent<TimeStampTools>();
        using var log = Log.Capture();
        _host.Run(2.9);
        Assert.DoesNotContain(log.Texts, t => t.StartsWith("elapsed", StringComparison.Ordinal));
        _host.Run(0.2);
        // The 125 s shifted plus the 3 s the component waits make 128 s, and 128 / 60 is cut to 2
        // minutes.
        Assert.Contains("elapsed seconds(128) mins(2) ", log.Texts);
    }

    [Fact]
    public void Maps_go_to_text_and_back()
    {
        var map = new Dictionary<string, string> { ["a"] = "1", ["b"] = "2" };
        var text = StringTools.DictionaryToString(map);
        // Keys and values alternate, with a comma after every item including the last, and reading
        // the text back has to accept that trailing comma.
        Assert.Equal("a,1,b,2,", text);
        Assert.Equal(map, StringTools.StringToDictionary(text));
        Assert.Equal("", StringTools.DictionaryToString([]));
        Assert.Empty(StringTools.StringToDictionary(""));
    }

    [Fact]
    public void A_repeated_key_fails_naming_the_key()
    {
        // The third pair uses "a" again; the text is refused rather than letting the later value
        // win.
        var error = Assert.Throws<FormatException>(() => StringTools.StringToDictionary("a,1,b,2,a,3,"));
        Assert.Contains("\"a\"", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Scene_object_helpers()
    {
        var root = new SceneObject("Canvas");
        var panel = new SceneObject("Panel", root);
        _ = new SceneObject("Second", root);
        Assert.Equal("Canvas", UTools.GetGameObjectPath(root));
        Assert.Equal("Canvas/Panel", UTools.GetGameObjectPath(panel));
        Assert.Equal(["Panel", "Second"], UTools.GetChildrenNames(root));
        UTools.ClearChildren(root);
        // The children are checked only after a frame, which gives the destruction time to take
        // effect.
        _host.Step();
        Assert.Empty(root.Children);
    }

    [Fact]
    public void A_singleton_is_made_once_and_answers_null_after_its_destruction()
    {
        var made = Counter.Instance!;
        Assert.Same(made, Counter.Instance);
        Assert.Equal("Counter (Singleton)", made.SceneObject.Name);
        Assert.True(made.SceneObject.SurvivesSceneChange);

        made.SceneObject.Destroy();
        _host.Step();
        // A live Counter is in the scene again, yet Instance still answers null: once the
        // singleton has been destroyed, it does not look for another.
        _ = new SceneObject("again").AddComponent<Counter>();
        using var log = Log.Capture();
        Assert.Null(Counter.Instance);
        Assert.Contains("[Singleton] Instance 'Counter' already destroyed. Returning null.", log.Texts);
    }

    [Fact]
    public void A_singleton_already_in_the_scene_is_found_not_made()
    {
        var existing = new SceneObject("holder").AddComponent<Counter>();
        // The component on "holder" is returned, so no "Counter (Singleton)" object is made beside
        // it.
        Assert.Same(existing, Counter.Instance);
    }

    private sealed class Counter : MonoSingleton<Counter>;
}
