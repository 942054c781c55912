/*
 * Tests the start-up settings of the configuration component and the timed frame-rate levels.
 * Levels are offsets from a base level, 3 here, into a table of frame rates: entry 0 is 2, entry 3
 * is 15, entry 5 is 40 and entry 8 is 300. The headless host moves the clock, so the timers are
 * checked without real waiting.
 */
using Korvit;
using Platform.Hosting;
using Platform.Logging;
using Platform.Scenes;

namespace App.Tests.Core;

public sealed class StartUpTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        // Log.Enabled is static and the store cases turn it off, so it must be restored or later
        // tests would capture nothing.
        Log.Enabled = true;
        _host.Dispose();
    }

    /// <summary>
    /// The warning stays skipped only when skip is set and the build is not for the store. In a
    /// store build the notice is captured but the later line is not, so the notice has to be logged
    /// before logging goes off.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    [InlineData(true, false, false)]
    public void A_store_build_switches_logging_off_and_never_skips_the_warning(bool store, bool skip, bool skipAfter)
    {
        var config = new SceneObject("cfg").AddComponent<ArCommon.AppConfig>();
        config.UploadAppStore = store;
        config.SkipIntroWarning = skip;
        using var log = Log.Capture();

        config.StartUpInit();
        Log.Info("after");

        Assert.Equal(skipAfter, config.SkipIntroWarning);
        Assert.Equal(!store, Log.Enabled);
        Assert.Equal(!store, log.Contains("after"));
        Assert.Equal(store, log.Contains("스토어 업로드용 빌드 !!! "));
    }

    [Fact]
    public void Frame_rate_returns_to_the_base_after_the_scaled_duration()
    {
        var tools = new SceneObject("fps").AddComponent<FrameRateTools>();
        _host.Step();
        Assert.Equal(15, _host.Engine.Time.TargetFrameRate);

        // Level 2 above the base level 3 is table entry 5: 40 frames per second.
        _host.Engine.Time.TimeScale = 0.5f;
        // The duration of 5 counts scaled time, so at half speed it lasts 10 seconds of host time:
        // still 40 after 9.9, and back to 15 after 10.1.
        tools.SetQualityFromBase(2, 0, 5);
        Assert.Equal(40, _host.Engine.Time.TargetFrameRate);
        _host.Run(9.9);
        Assert.Equal(40, _host.Engine.Time.TargetFrameRate);
        _host.Run(0.2);
        Assert.Equal(15, _host.Engine.Time.TargetFrameRate);
    }

    [Fact]
    public void Force_mode_ignores_ordinary_calls_until_its_timer_ends()
    {
        var tools = new SceneObject("fps").AddComponent<FrameRateTools>();
        _host.Step();
        // Offset 5 from base 3 is table entry 8, 300 frames per second, held for one second.
        tools.SetQualityFromBaseForceMode(5, -2, 1);
        Assert.Equal(300, _host.Engine.Time.TargetFrameRate);
        // Offset -3 would give entry 0, 2 frames per second, but it is ignored while force mode
        // lasts. The same call takes effect once the mode has ended.
        tools.SetQualityFromBase(-3, 0, 0);
        Assert.Equal(300, _host.Engine.Time.TargetFrameRate);

        _host.Run(1.05);
        Assert.False(tools.IsForceMode);
        Assert.Equal(15, _host.Engine.Time.TargetFrameRate); // a negative return level goes back to the base
        tools.SetQualityFromBase(-3, 0, 0);
        Assert.Equal(2, _host.Engine.Time.TargetFrameRate);
    }
}
