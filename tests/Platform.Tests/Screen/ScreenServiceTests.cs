/*
 * Checks the engine's screen service and the colour parser: which addresses may be opened, how the
 * back key and quitting behave, and how hex text becomes a Color. The service tests run on a
 * headless host and watch results through a replaced opener, an event counter and a log capture.
 */
using Platform.Graphics;
using Platform.Hosting;
using Platform.Input;
using Platform.Logging;

namespace Platform.Tests.Screen;

public sealed class ScreenServiceTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("https://example.com/shop", true)]
    [InlineData("http://127.0.0.1:8080/a", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a url", false)]
    public void Only_web_addresses_open(string url, bool opens)
    {
        var opened = new List<Uri>();
        // Putting a list in place of the opener records accepted addresses.
        _host.Engine.Screen.UrlOpener = opened.Add;
        using var log = Log.Capture();
        Assert.Equal(opens, _host.Engine.Screen.OpenUrl(url));
        Assert.Equal(opens ? 1 : 0, opened.Count);
        // The capture sees every thread's log: only warnings about this address are this test's.
        Assert.Equal(opens ? 0 : 1, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains(url, StringComparison.Ordinal)));
    }

    [Fact]
    public void Escape_is_the_back_key_for_one_frame_and_quit_raises_quitting_once()
    {
        var quitting = 0;
        _host.Engine.Quitting += () => quitting++;
        _host.Engine.Input.Tap(Key.Escape);
        _host.Step();
        Assert.True(_host.Engine.Screen.BackPressed);
        // BeginFrame moves input on from the tap, so the following step no longer sees Escape as
        // pressed.
        _host.Engine.Input.BeginFrame();
        _host.Step();
        Assert.False(_host.Engine.Screen.BackPressed);

        _host.Engine.Screen.Quit();
        // Two steps give a repeated event the chance to show.
        _host.Step(2);
        Assert.Equal(1, quitting);
        Assert.Equal(32, _host.Engine.Screen.DeviceId.Length);
    }

    /// <summary>
    /// Six digits leave alpha at 1, while eight end with it. Hex 80 is 128, giving 128/255, and the
    /// leading # is optional.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 1f, 128f / 255f, 0f, 1f)]
    [InlineData("00000080", 0f, 0f, 0f, 128f / 255f)]
    public void Colours_read_from_hex(string hex, float r, float g, float b, float a)
    {
        Assert.Equal(new Color(r, g, b, a), Color.FromHex(hex));
    }

    [Fact]
    public void A_bad_hex_colour_is_a_clear_error() => Assert.Throws<FormatException>(() => Color.FromHex("#12"));
}
