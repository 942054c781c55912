/*
 * Exercises PreferenceStore against a real file in a temporary folder that belongs to one test
 * run. Persistence is checked by opening a second store on the same path, which proves what
 * reached the disk and not what one instance remembers. The failure tests damage the file, put a
 * folder in its way, or kill a separate writer process and inspect what it left behind.
 */
using System.Diagnostics;
using Platform.Logging;
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("prefs-").FullName;

    private string FilePath => Path.Combine(_folder, "preferences.json");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Entries_survive_a_reopen_and_can_be_deleted()
    {
        var store = new PreferenceStore(FilePath);
        store.SetInt("count", 3);
        store.SetString("name", "스캔 카드");
        store.SetString("gone", "x");
        store.DeleteKey("gone");

        // No save or dispose call comes before this, so the setters and DeleteKey must have
        // written the file themselves.
        var reopened = new PreferenceStore(FilePath);
        Assert.Equal(3, reopened.GetInt("count"));
        Assert.Equal("스캔 카드", reopened.GetString("name"));
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal(7, reopened.GetInt("missing", 7));
    }

    [Fact]
    public void A_damaged_file_is_set_aside_with_a_warning_and_the_store_starts_empty()
    {
        // The JSON stops before its closing braces, so it cannot be parsed. Setting the file aside
        // frees the name, and the later SetInt can save there again.
        File.WriteAllText(FilePath, "{\"ints\": {\"count\": 3");
        using var log = Log.Capture();
        var store = new PreferenceStore(FilePath);
        Assert.False(store.HasKey("count"));
        Assert.Equal(1, log.Count(LogLevel.Warning));
        Assert.Single(Directory.GetFiles(_folder, "preferences.json.damaged-*"));

        store.SetInt("count", 1);
        Assert.Equal(1, new PreferenceStore(FilePath).GetInt("count"));
    }

    [Theory]
    [InlineData("preferences.json")]
    [InlineData("preferences.json.tmp")]
    public void A_file_that_cannot_be_written_is_reported_once_and_the_entries_live_in_memory(string blockedByAFolder)
    {
        // A folder under this name makes the write fail, in one case at the final file and in the
        // other at the temporary one beside it.
        Directory.CreateDirectory(Path.Combine(_folder, blockedByAFolder));
        using var log = Log.Capture();
        var store = new PreferenceStore(FilePath);
        store.SetInt("AppDataVersion", 3);
        store.SetString("EnabledPackages", "a b");
        store.DeleteKey("EnabledPackages");

        Assert.Equal(3, store.GetInt("AppDataVersion"));
        Assert.False(store.HasKey("EnabledPackages"));
        Assert.NotNull(store.WriteProblem);
        // Three changes are made, but a single message may report that they stay in memory.
        Assert.Single(log.Texts, t => t.Contains(_folder, StringComparison.Ordinal) && t.Contains("kept in memory", StringComparison.Ordinal));
        // The blocking folder must be the sole entry left, so a failed write may not leave a
        // temporary file behind.
        Assert.Equal([blockedByAFolder], Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public async Task A_writer_killed_at_random_moments_never_leaves_a_torn_file()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "PreferenceWriter.dll");
        // The fixed seed repeats the line counts, 1 to 59 per round, though the exact instant of a
        // kill still varies. The file stays between rounds, so a new writer starts on what the
        // killed one left.
        var random = new Random(7);
        var lastCommitted = 0;
        for (var round = 0; round < 15; round++)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add(writer);
            start.ArgumentList.Add(FilePath);
            using var process = Process.Start(start)!;
            var linesBeforeKill = random.Next(1, 60);
            for (var i = 0; i < linesBeforeKill; i++)
            {
                var line = await process.StandardOutput.ReadLineAsync();
                Assert.NotNull(line);
                lastCommitted = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
            }
            process.Kill(); // SIGKILL: no chance to tidy up
            await process.WaitForExitAsync();

            using var log = Log.Capture();
            var store = new PreferenceStore(FilePath);
            Assert.Equal(0, log.Count(LogLevel.Warning));
            var counter = store.GetInt("counter");
            // The writer may have saved more after the last line read here, so the counter may be
            // ahead of lastCommitted but not behind it.
            Assert.True(counter >= lastCommitted, $"counter {counter} lost the committed {lastCommitted}");
            var text = store.GetString("text");
            var textNumber = int.Parse(text.Split('-')[1], System.Globalization.CultureInfo.InvariantCulture);
            // A kill can fall between the saves of the two entries, so the text may lag by one:
            // counter 12 accepts text 12 or 11, but not 10 or 13.
            Assert.True(textNumber == counter || textNumber == counter - 1, $"text {textNumber} does not belong with counter {counter}");
            // Number 503 gives "value-503-" and three x's. The length changes with the number, so
            // a mix of two saves would show.
            Assert.Equal($"value-{textNumber}-" + new string('x', textNumber % 500), text);
        }
    }
}
