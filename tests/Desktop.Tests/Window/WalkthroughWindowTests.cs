/*
 * Plays the walkthrough script once in a real window and checks what the run leaves behind: its
 * log, screenshots and preferences. The script's screenshot paths are first redirected into the
 * run's own folder, then the app runs to its end, and only after that are the results read. The
 * log has to show the steps in order, while separate checks cover what an ordered search cannot
 * see, such as a failed download between two good ones.
 */
using System.Numerics;
using Raylib_cs;

namespace Desktop.Tests.Window;

/// <summary>
/// The catalogue edition's walkthrough (docs/walkthrough.txt) from a fresh data folder, in a real window.
/// Its script runs on timed steps, so it runs on its own, after the tests that may run side by side.
/// </summary>
[Collection(WalkthroughRuns.Name)]
public sealed class WalkthroughWindowTests : IDisposable
{
    private readonly AppRun _app = new();

    public void Dispose() => _app.Dispose();

    [WindowFact]
    public void The_walkthrough_goes_from_the_intro_through_shop_downloads_collection_and_settings_into_ar_where_a_card_is_found()
    {
        var pictures = Path.Combine(_app.Folder, "pictures");
        Directory.CreateDirectory(pictures);
        // A path such as docs/tour-main-menu.png becomes one in the pictures folder, so the run
        // does not overwrite the pictures in docs.
        var script = File.ReadAllLines(WalkthroughFile())
            .Select(l => l.Replace(" screenshot docs/", " screenshot " + pictures + "/", StringComparison.Ordinal));

        Assert.Equal(0, _app.Run(["velora", "--demo-port", TestPorts.Free().ToString(System.Globalization.CultureInfo.InvariantCulture)], script, 180));

        string[] steps =
        [
            "↓ < LogoIntro > ",
            "↓ < MainMenu > ",
            "↓ < ArShop > ",
            "Search (루미) rows(1) ",
            "Search () rows(6) ",
            "id(18003) ",
            "progress(1) ",
            "success(True) path() ",
            "id(18002) ",
            "↓ < DividedDownload > ",
            "↓ < PopupBasicYesNo > ",
            "id(18004) ",
            "success(True) path() ",
            "↓ < ArShopPackageInfo > ",
            "↓ < MyCollection > ",
            "↓ < MyCollectionDetail > ",
            "↓ < Settings > ",
            "UseHasSetLowQualityVideo (True) ",
            "id(18005) ",
            "↓ < ARPage > ",
            "> OnTargetFound name(aurora_01) target(aurora_01)",
            "Scene loaded: velora_menu",
            "↓ < MainMenu > ",
        ];
        // Each search starts behind the previous match, so repeated steps, such as the two
        // successful downloads and the two main menus, need separate occurrences. On a miss, the
        // message shows the output from the last step found.
        var at = 0;
        foreach (var step in steps)
        {
            var found = _app.Output.IndexOf(step, at, StringComparison.Ordinal);
            Assert.True(found >= 0, $"the walkthrough's log lacks \"{step}\"; after the steps before it:\n" + Tail(_app.Output[at..]));
            at = found + step.Length;
        }
        // Splitting yields one piece more than there are matches, so this demands a single intro:
        // coming back from AR must lead to the menu without replaying it.
        Assert.Equal(1, _app.Output.Split("↓ < LogoIntro >").Length - 1);
        Assert.DoesNotContain("success(False)", _app.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("has no glyph", _app.Output, StringComparison.Ordinal);
        // The number follows the script: adding or removing a "tour-" screenshot there means
        // changing it here.
        Assert.Equal(13, Directory.GetFiles(pictures, "tour-*.png").Length);

        // The main menu draws its AR button in the accent colour; the two downloads are enabled for scanning.
        var accent = new Color(0x7C, 0x5C, 0xFF, 255);
        Assert.True(Near(accent, PixelAt(Path.Combine(pictures, "tour-main-menu.png"), new Vector2(1010, 660))));
        var prefs = File.ReadAllText(Path.Combine(_app.Folder, "data", "preferences.json"));
        Assert.Contains("aurora_days moonlit_letters", prefs, StringComparison.Ordinal);
    }

    /// <summary>
    /// Gives the first 60 lines of the text it receives, not the last; the caller has already cut
    /// off what came before the failure. ALSA lines are dropped so they do not use up that room.
    /// </summary>
    private static string Tail(string log)
    {
        var lines = log.Split('\n').Where(l => !l.StartsWith("ALSA", StringComparison.Ordinal)).ToArray();
        return string.Join('\n', lines.Take(60));
    }

    private static string WalkthroughFile()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "docs", "walkthrough.txt");
            if (File.Exists(candidate))
                return candidate;
        }
        throw new FileNotFoundException("docs/walkthrough.txt not found above " + AppContext.BaseDirectory);
    }

    private static Color PixelAt(string file, Vector2 canvasFromTop)
    {
        // The image lives in native memory the garbage collector does not free, hence the finally.
        // Halving turns canvas units into window pixels: (1010, 660) reads pixel (505, 330).
        var image = Raylib.LoadImage(file);
        try
        {
            return Raylib.GetImageColor(image, (int)(canvasFromTop.X / 2), (int)(canvasFromTop.Y / 2));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static bool Near(Color expected, Color actual) =>
        Math.Abs(expected.R - actual.R) <= 8 && Math.Abs(expected.G - actual.G) <= 8 && Math.Abs(expected.B - actual.B) <= 8;
}

/// <summary>Runs its tests alone, so a long timed window run neither slows nor is slowed by others.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WalkthroughRuns
{
    /// <summary>
    /// xUnit joins a test class to this definition by the string, so both attributes use the
    /// constant; with differing names the class would lose the setting that keeps it from running
    /// in parallel.
    /// </summary>
    public const string Name = "walkthrough runs";
}
