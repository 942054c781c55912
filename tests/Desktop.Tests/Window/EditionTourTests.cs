/*
 * Plays tour scripts in the built app as a child process and judges each run by the log it leaves
 * in the data folder. A test first waits for the demo content, then calls Run, which returns the
 * whole log, and passes that text to the order check. Runs of one edition within a test share a
 * data folder, so what one run saves is there for the next and the log grows from run to run.
 * xUnit makes a new instance for each test, so two tests share no folder.
 */
using System.Diagnostics;
using Content.Demo;

namespace Desktop.Tests.Window;

/// <summary>
/// Plays the tours of the single-artist editions (the scripts in docs/tours, which also make the
/// README's screenshots) in a window from a fresh data folder, and checks from the log that each step happened.
/// </summary>
public sealed class EditionTourTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("photocard-tour-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact]
    public async Task Solenne_first_run_goes_from_the_splash_through_the_terms_to_my_ar_and_settings_and_a_second_run_goes_home()
    {
        await DemoContentGenerator.EnsureAsync(DemoContentGenerator.DefaultFolder);
        var log = Run("solenne", "solenne-first-run.script");
        Assert.Contains("-> Image targets loaded (solenne) count(11) ", log, StringComparison.Ordinal);
        AssertInOrder(log,
            "↓ < WarningsOfAR > ",
            "<TermsOfUse> Show ()  ",
            "<DefaultView> Show ()  ",
            "<MyAR> Show ()  ",
            "CachedPhoto count(0)-() ",
            "<Settings> Show ()  ",
            "<TermsOfUse> Show (1)  ",
            "<Settings> Show ()  ",
            "<MyAR> Show ()  ",
            "<DefaultView> Show ()  ");
        // The script's relative screenshot name lands here because Run makes the temporary folder
        // the child's working folder.
        Assert.True(File.Exists(Path.Combine(_folder, "solenne-myar.png")));

        // Run returns the log from its beginning, earlier run included, so cutting it at the first
        // run's length leaves what the second run wrote. Without the cut, the first run's terms
        // window would fail the check that it is not shown again.
        var second = Run("solenne", "solenne-second-run.script")[log.Length..];
        AssertInOrder(second, "↓ < WarningsOfAR > ", "<DefaultView> Show ()  ");
        Assert.DoesNotContain("<TermsOfUse> Show", second, StringComparison.Ordinal);

        // The second log is already cut, so the third run starts at the sum of both lengths.
        var third = Run("solenne", "solenne-saved-video.script", "--dev")[(log.Length + second.Length)..];
        AssertInOrder(third,
            "<DownloadVideo> Show (ArCommon.UrlDownloadInfo)  ",
            "Cached Photos: count(1)-(solenne_01_08,) ",
            "<MyAR> Show ()  ",
            "MyARItem. SetItemData (solenne_01_08, True) ",
            "Should play video (solenne_01_08) ",
            "> videoPlayer texture w,h(320, 480) ");
    }

    [WindowFact]
    public async Task Mirel_goes_from_the_warning_through_the_terms_to_its_logo_the_album_shop_an_album_and_settings()
    {
        await DemoContentGenerator.EnsureAsync(DemoContentGenerator.DefaultFolder);
        var log = Run("mirel", "mirel.script");
        Assert.Contains("Parsed imageName(brannet_01_01) url(", log, StringComparison.Ordinal);
        AssertInOrder(log,
            "↓ < WarningsOfAR > ",
            "<TermsOfUse> Show ()  ",
            "<DefaultView> Show ()  ",
            "<ARShop> Show ()  ",
            "<AlbumDetails> Show (ArCommon.PhotoSprites)  ",
            "<ARShop> Show ()  ",
            "<Settings> Show ()  ");
        Assert.True(File.Exists(Path.Combine(_folder, "mirel-album.png")));
    }

    private static void AssertInOrder(string log, params string[] lines)
    {
        // The search resumes behind the last match, so a line listed twice, such as the Settings
        // window, has to occur twice in the log; other lines may lie between.
        var at = 0;
        foreach (var line in lines)
        {
            var found = log.IndexOf(line, at, StringComparison.Ordinal);
            Assert.True(found >= 0, $"missing, or out of order: \"{line}\"");
            at = found + line.Length;
        }
    }

    /// <summary>Runs the app on a tour script with the folder as working folder (where its screenshots land); returns the data folder's log.</summary>
    private string Run(string edition, string script, params string[] options)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = _folder,
        };
        foreach (var arg in (string[])[Path.Combine(AppContext.BaseDirectory, "photocard.dll"), edition,
                     "--script", Path.Combine(RepoRoot(), "docs", "tours", script), "--data-dir", Path.Combine(_folder, "data-" + edition),
                     "--demo-port", TestPorts.Free().ToString(System.Globalization.CultureInfo.InvariantCulture), "--seconds", "90", .. options])
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Standard error is drained in the background while standard output is read to its end;
        // reading one after the other could hang once the child fills the unread pipe.
        var stderr = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, output + stderr.GetAwaiter().GetResult());
        return File.ReadAllText(Path.Combine(_folder, "data-" + edition, "log.txt"));
    }

    private static string RepoRoot()
    {
        // Climbs from the test's output folder to the nearest folder holding PhotoCards.sln;
        // Parent is null above the root, which ends the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "PhotoCards.sln")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("the repository root");
    }
}
