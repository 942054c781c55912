/*
 * Runs the app headless through AppProcess.Run against data folders and log files it cannot use,
 * and checks the exit code and the text on each stream. Each test first builds the obstacle inside
 * a temporary folder, which is also passed to the run, and Dispose deletes it afterwards. An
 * unusable data folder has to end the start, while an unusable log file costs no more than a
 * warning.
 */
namespace Desktop.Tests;

public sealed class DataFolderStartTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("photocard-start-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("a file", "is a file, not a folder")]
    [InlineData("a file/below", "cannot be written")]
    [InlineData("/sys/photocard-data", "cannot be written")]
    public void A_data_folder_that_cannot_be_used_is_one_clear_line_and_a_failed_exit(string dataDir, string expected)
    {
        File.WriteAllText(Path.Combine(_folder, "a file"), "not a folder");
        var (code, output, error) = AppProcess.Run(_folder, "solenne", "--headless", "--seconds", "0.2", "--data-dir", dataDir);

        Assert.Equal(1, code);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("solenne: The data folder ", line, StringComparison.Ordinal);
        Assert.Contains(expected, line, StringComparison.Ordinal);
        Assert.Equal("", output);
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_leaves_the_log_on_the_console()
    {
        // A folder standing at the log file's own path makes opening it fail, while the data
        // folder around it stays usable.
        Directory.CreateDirectory(Path.Combine(_folder, "data", "log.txt"));
        var (code, output, _) = AppProcess.Run(_folder, "solenne", "--headless", "--seconds", "0.5", "--data-dir", "data");

        Assert.Equal(0, code);
        Assert.Contains("[warning] The log file " + Path.Combine(_folder, "data", "log.txt") + " cannot be written", output, StringComparison.Ordinal);
        Assert.Contains("Solenne edition, data in " + Path.Combine(_folder, "data"), output, StringComparison.Ordinal);
    }
}
