/*
 * Checks how progress is shown on a terminal and in plain output. The first two tests drive
 * ConsoleProgressBar directly with a StringWriter and a fixed terminal flag. The last one runs the
 * real pack command as a child process, with or without a pseudo-terminal, so it also covers how
 * the app finds out which of the two it has.
 */
using System.Diagnostics;
using Desktop.Modes;

namespace Desktop.Tests;

public sealed class ConsoleProgressTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("photocard-progress-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void On_a_terminal_one_bar_is_redrawn_in_place_and_its_line_ended()
    {
        using var output = new StringWriter();
        // The block disposes the bar before the text is read, as the closing line break is
        // expected once the bar has ended.
        using (var bar = new ConsoleProgressBar(output, terminal: true))
        {
            bar.Report(0, 4, "a long first step name");
            bar.Report(2, 4, "short");
            bar.Report(4, 4, "done");
        }
        var text = output.ToString();
        // One carriage return per report and a single line break in all: three reports stay on one
        // line.
        Assert.Equal(3, text.Count(c => c == '\r'));
        Assert.Equal(1, text.Count(c => c == '\n'));
        // 2 of 4 is 50%, which fills 15 of the 30 cells.
        Assert.Contains("[###############---------------]  50% 2/4 short", text, StringComparison.Ordinal);
        // "done" is one letter shorter than "short", so one space must follow it to wipe the old
        // last letter from the screen.
        Assert.EndsWith("100% 4/4 done" + new string(' ', "short".Length - "done".Length) + Environment.NewLine, text, StringComparison.Ordinal);
    }

    [Fact]
    public void Into_a_file_or_pipe_each_step_is_a_plain_line()
    {
        using var output = new StringWriter();
        using (var bar = new ConsoleProgressBar(output, terminal: false))
        {
            bar.Report(0, 2, "first");
            bar.Report(1, 2, "second");
        }
        Assert.Equal(["[0/2] first", "[1/2] second"], output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pack_shows_a_bar_on_a_terminal_and_lines_otherwise(bool terminal)
    {
        var cards = Path.Combine(_folder, "cards");
        Directory.CreateDirectory(cards);
        for (var i = 1; i <= 2; i++)
        {
            using var picture = Platform.Media.Camera.SampleCardPictures.Draw(i);
            OpenCvSharp.Cv2.ImWrite(Path.Combine(cards, $"card_{i}.png"), picture);
        }
        var dll = Path.Combine(AppContext.BaseDirectory, "photocard.dll");
        var command = $"dotnet '{dll}' pack --cards '{cards}' --package p --out '{_folder}'";
        // The script tool runs the command on a pseudo-terminal, so the app sees a terminal
        // although its output is piped to this test. Its -e option passes on the exit code checked
        // below.
        var start = terminal && File.Exists("/usr/bin/script")
            ? new ProcessStartInfo("script", ["-qec", command, "/dev/null"])
            : new ProcessStartInfo("bash", ["-c", command]);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();

        Assert.Equal(0, process.ExitCode);
        Assert.True(File.Exists(Path.Combine(_folder, "p")));
        if (terminal)
            Assert.Contains("\r[##############################] 100% 5/5 done", output, StringComparison.Ordinal);
        else
        {
            // Two cards make five steps: one per card, one confusion check and one trial per card.
            // The counter shows the steps finished so far, so it starts at 0 and reaches 5 with
            // "done".
            Assert.Contains("[0/5] card (card_1) 1/2\n[1/5] card (card_2) 2/2\n[2/5] confusion check\n[3/5] trying (card_1) 1/2\n[4/5] trying (card_2) 2/2\n[5/5] done\n",
                output, StringComparison.Ordinal);
        }
    }
}
