/*
 * Runs the gallery in a real window through AppRun and checks its exit code, its output and, in
 * one test, its pixels. Element positions come from GalleryLayout, which lays the same scene out
 * headless before the window run; its rectangles, in canvas units from the top-left, give both the
 * points to click and the pixels to sample. The scroll passed to that layout has to match the
 * script's wheel steps, or clicks land on other elements.
 */
using System.Numerics;
using Raylib_cs;

namespace Desktop.Tests.Window;

public sealed class GalleryWindowTests : IDisposable
{
    private const string Buttons = "/Canvas/GalleryHome/Viewport/Content/Buttons/";
    private const string Windows = "/Canvas/GalleryHome/Viewport/Content/Windows/";
    private static readonly Color _accent = new(0x7C, 0x5C, 0xFF, 255);
    private static readonly Color _card = new(0x18, 0x1B, 0x22, 255);
    private readonly AppRun _app = new();

    public void Dispose() => _app.Dispose();

    [WindowFact]
    public void The_gallery_renders_its_buttons_where_their_rects_say_and_korean_text_as_glyphs()
    {
        var button = GalleryLayout.Find(Buttons + "OpenDetail");
        var subtitle = GalleryLayout.Find("/Canvas/GalleryHome/Subtitle");

        Assert.Equal(0, _app.Gallery("1.0 screenshot", "1.1 quit"));

        // Two samples lie inside the button, 30 units from its left edge and 12 below its top, and
        // two lie 12 units outside those edges, so together they bracket where the edges are
        // drawn.
        Assert.True(Near(_accent, _app.PixelAt(GalleryLayout.Centre(button) + new Vector2(-button.Width / 2 + 30, 0))));
        Assert.True(Near(_accent, _app.PixelAt(new Vector2(button.X + 40, button.Y + 12))));
        Assert.True(Near(_card, _app.PixelAt(new Vector2(button.X + 40, button.Y - 12))));
        Assert.True(Near(_card, _app.PixelAt(new Vector2(button.X - 12, button.Y + button.Height / 2))));

        Assert.DoesNotContain("has no glyph", _app.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("No Korean-capable font", _app.Output, StringComparison.Ordinal);
        var ink = _app.CountNear(subtitle, _accent, 40);
        // The window is half the canvas each way, so dividing by 4 turns canvas area into pixels,
        // and a third of that is the ceiling: a 600 × 60 rectangle allows 3000. Too few pixels
        // means no text, too many a filled area.
        Assert.InRange(ink, 50, (int)(subtitle.Width * subtitle.Height / 4 / 3));
    }

    [WindowFact]
    public void A_scripted_click_on_a_button_runs_its_action()
    {
        var button = GalleryLayout.Centre(GalleryLayout.Find(Buttons + "OpenDetail"));
        Assert.Equal(0, _app.Gallery("0.8 click " + AppRun.Point(button), "1.6 quit"));
        Assert.Contains("- OpenWindow Stack( GalleryHome ) ↓ < GalleryDetail > ", _app.Output, StringComparison.Ordinal);
    }

    [WindowFact]
    public void A_modal_popup_blocks_clicks_on_what_lies_below_it()
    {
        // That is 120 units a notch, and it must change together with the wheel step below.
        const float Scrolled = 1200; // ten wheel notches
        var popupButton = GalleryLayout.Centre(GalleryLayout.Find(Windows + "Action0", Scrolled));
        var below = GalleryLayout.Centre(GalleryLayout.Find(Windows + "Action7", Scrolled));
        Assert.Equal(0, _app.Gallery(
            "0.5 move 540 1200",
            "0.6 wheel -10",
            "1.0 click " + AppRun.Point(popupButton),
            "1.8 click " + AppRun.Point(below),
            "2.4 quit"));
        Assert.Contains("↓ < PopupBasic > ", _app.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("< GalleryDetail >", _app.Output, StringComparison.Ordinal);
    }

    [WindowFact]
    public void A_bad_script_is_reported_and_the_run_fails()
    {
        Assert.Equal(2, _app.Gallery("0.5 clack 1 2"));
        Assert.Contains("script line 1: unknown command 'clack'", _app.Output, StringComparison.Ordinal);
    }

    [WindowFact]
    public void The_sound_systems_own_messages_stay_off_the_console_and_a_missing_device_is_one_warning()
    {
        Assert.Equal(0, _app.Gallery("0.3 quit"));
        Assert.DoesNotContain("ALSA", _app.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("AUDIO:", _app.Output, StringComparison.Ordinal);
        // A sound folder does not prove that a device can be opened, so there one warning is
        // allowed but not required; without the folder exactly one must appear.
        var warnings = _app.Output.Split('\n').Count(l => l.Contains("No sound device", StringComparison.Ordinal));
        if (Directory.Exists("/dev/snd"))
            Assert.InRange(warnings, 0, 1);
        else
            Assert.Equal(1, warnings);
    }

    /// <summary>
    /// Compares channel by channel and ignores alpha: a red of 124 accepts 118 to 130.
    /// </summary>
    private static bool Near(Color expected, Color actual) =>
        Math.Abs(expected.R - actual.R) <= 6 && Math.Abs(expected.G - actual.G) <= 6 && Math.Abs(expected.B - actual.B) <= 6;
}
