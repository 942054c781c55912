/*
 * Runs the app's tracker-demo mode headless as a child process and checks the found and lost lines
 * it prints. One test lays cards on the virtual table, the other feeds a picture file as the
 * camera. Run starts the process with the temporary folder as its data folder and returns the exit
 * code with the combined text of both streams.
 */
using System.Diagnostics;
using OpenCvSharp;
using Platform.Media.Camera;

namespace Desktop.Tests;

public sealed class TrackerDemoHeadlessTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tracker-headless-" + Guid.NewGuid().ToString("N"));

    public TrackerDemoHeadlessTests() => Directory.CreateDirectory(_folder);

    [Fact]
    public void Cards_on_the_virtual_table_are_found_and_lost_with_their_frame_numbers()
    {
        var (code, output) = Run("--lay", "2", "--frames", "12");

        Assert.Equal(0, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        foreach (var card in new[] { "sample_01_01", "sample_01_02" })
        {
            // Single also fails on a second match, so a card that was lost and found again during
            // the run would break the test.
            var found = Assert.Single(lines, l => l.StartsWith($"> found ({card}) frame(", StringComparison.Ordinal));
            // Detection may take a few frames, but it has to come by frame 3 of the 12, numbered 0
            // to 11.
            Assert.True(FrameOf(found) <= 3, found);
            // The run ends after frame 11 and stopping the tracker reports every found card lost.
            Assert.Single(lines, l => l == $"> lost ({card}) frame(11)");
        }
        Assert.DoesNotContain(lines, l => l.Contains("sample_01_03", StringComparison.Ordinal));
    }

    [Fact]
    public void A_picture_file_camera_runs_without_a_window_and_stops_on_its_own()
    {
        var picture = Path.Combine(_folder, "table.png");
        using (var frame = new Mat(480, 640, MatType.CV_8UC3, new Scalar(90, 110, 120)))
        using (var card = SampleCardPictures.Draw(2))
        using (var small = new Mat())
        {
            Cv2.Resize(card, small, new Size(200, 300), 0, 0, InterpolationFlags.Area);
            // Centres the card in the 640 × 480 frame: (640 - 200) / 2 = 220 and (480 - 300) / 2 =
            // 90. The Mat built on a Rect is a view, so the copy writes into frame itself.
            small.CopyTo(new Mat(frame, new Rect(220, 90, 200, 300)));
            Cv2.ImWrite(picture, frame);
        }

        var (code, output) = Run("--camera", picture, "--seconds", "5");

        Assert.Equal(0, code);
        Assert.Contains("> found (sample_01_02) frame(0)", output, StringComparison.Ordinal);
        Assert.Contains("> lost (sample_01_02) frame(", output, StringComparison.Ordinal);
        Assert.DoesNotContain("> found (sample_01_01)", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Takes the text between the last "(" and the closing character, so "&gt; found (sample_01_01)
    /// frame(3)" gives 3. The line must end with ")", which the trimmed split ensures.
    /// </summary>
    private static long FrameOf(string line) =>
        long.Parse(line[(line.LastIndexOf('(') + 1)..^1], System.Globalization.CultureInfo.InvariantCulture);

    private (int Code, string Output) Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // With no X display named, a run that tried to open an X11 window would fail.
        start.Environment["DISPLAY"] = "";
        foreach (var arg in (string[])[Path.Combine(AppContext.BaseDirectory, "photocard.dll"), "tracker-demo", "--headless", "--data-dir", _folder, .. args])
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Both streams are drained while the child runs; if one pipe filled up, the child would
        // block and WaitForExit would not return.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        return (process.ExitCode, output.GetAwaiter().GetResult() + error.GetAwaiter().GetResult());
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
