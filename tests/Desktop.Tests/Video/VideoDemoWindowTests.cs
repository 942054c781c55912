/*
 * Plays a generated video in the app's video-demo window and checks that the screenshot shows the
 * video's own colour. The test writes the video, RunDemoAsync runs the app until it exits, and the
 * picture it leaves behind is then sampled pixel by pixel. Video, screenshot and app data share
 * one temporary folder that Dispose removes.
 */
using System.Diagnostics;
using Content.Media;
using Platform.Media.Video;
using Raylib_cs;

namespace Desktop.Tests.Video;

public sealed class VideoDemoWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "photocard-video-window-" + Guid.NewGuid().ToString("N"));

    public VideoDemoWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact]
    public async Task The_window_draws_the_videos_frame_in_its_own_colours()
    {
        var video = await TestVideos.WriteAsync(Path.Combine(_folder, "red-first.mp4"), new TestVideos.Options(320, 240, 30, 3), Ffmpeg.Find());
        var shot = Path.Combine(_folder, "shot.png");

        var (code, output) = await RunDemoAsync(video, "--screenshot", shot, "--frames", "5");

        // The app's output is the failure message, since it is the main clue to why the child
        // failed.
        Assert.True(code == 0, output);
        // The first second of the video is one plain colour over two thirds of the picture.
        var (red, green, blue) = FrameCode.ColourOf(0, 30);
        var image = Raylib.LoadImage(shot);
        try
        {
            var near = 0;
            for (var y = 0; y < image.Height; y += 2)
            {
                for (var x = 0; x < image.Width; x += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // The tolerance of 24 per channel absorbs small shifts from video coding, yet
                    // swapped red and blue channels would still miss for a strongly red or blue
                    // colour.
                    if (Math.Abs(c.R - red) <= 24 && Math.Abs(c.G - green) <= 24 && Math.Abs(c.B - blue) <= 24)
                        near++;
                }
            }
            // Stepping by 2 both ways samples a quarter of the pixels, hence the division by 4;
            // 4.0 keeps the fraction. A 640 × 480 picture gives 76800 samples.
            var share = near / (image.Width * image.Height / 4.0);
            Assert.True(share > 0.25, $"only {share:P0} of the window shows the video's colour");
        }
        finally
        {
            // The image lives in native memory that the garbage collector does not free, so it is
            // released even when the assertion throws.
            Raylib.UnloadImage(image);
        }
    }

    private async Task<(int Code, string Output)> RunDemoAsync(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in (string[])[Path.Combine(AppContext.BaseDirectory, "photocard.dll"), "video-demo", .. args,
                     "--data-dir", Path.Combine(_folder, "data"), "--seconds", "30"])
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Reading of errors starts before output is awaited, so a child that writes a lot to
        // either stream cannot stall on a full pipe.
        var errors = process.StandardError.ReadToEndAsync();
        var output = await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync();
        return (process.ExitCode, output + await errors);
    }
}
