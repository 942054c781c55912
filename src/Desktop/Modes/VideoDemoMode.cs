using Content.Media;
using Desktop.VideoDemo;
using Platform.Media.Video;
using Platform.Storage;

namespace Desktop.Modes;

/// <summary>
/// <c>./run video-demo [FILE_OR_URL] [--seconds N] [--screenshot FILE --frames N] [--data-dir DIR]</c>:
/// a window that plays one video with play, pause, stop, a seek bar and ±5 s buttons. Without a file it
/// writes a short demo video (with sound when ffmpeg is installed) into the data folder and plays that.
/// </summary>
public static class VideoDemoMode
{
    public static int Run(CommandLine line)
    {
        var root = line.DataDir ?? DataFolder.DefaultFor("video-demo");
        Directory.CreateDirectory(root);
        var source = line.Positional.Count > 0 ? line.Positional[0] : DemoVideo(root);
        using var window = new VideoDemoWindow(source, root);
        return window.Run(line.Seconds, line.Get("--screenshot"), line.GetInt("--frames"));
    }

    private static string DemoVideo(string root)
    {
        var path = Path.Combine(root, "demo.mp4");
        if (!File.Exists(path))
        {
            Console.WriteLine("video-demo: writing a demo video to " + path);
            var options = new TestVideos.Options(Width: 640, Height: 360, Fps: 30, Seconds: 12, WithSound: true);
            TestVideos.WriteAsync(path, options, Ffmpeg.Find()).GetAwaiter().GetResult();
        }
        return path;
    }
}
