using System.CommandLine;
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
    private static readonly Argument<string?> _source = OptionKinds.FileOrUrlArgument("FILE_OR_URL", "the video to play (default: a demo video)");

    public static Command Command()
    {
        var command = new ModeCommand("video-demo", "plays one video with a seek bar and play, pause, stop, -5 s and +5 s buttons", Run);
        command.With(_source);
        command.With(CommonOptions.DataDir);
        command.With(CommonOptions.Seconds);
        command.With(WindowOptions.Screenshot);
        command.With(WindowOptions.Frames);
        return command;
    }

    private static int Run(ParseResult line)
    {
        if (!ModeCommand.HasDisplay())
            return 1;
        if (ModeCommand.OpenDataFolder("video-demo", line.GetValue(CommonOptions.DataDir) ?? DataFolder.DefaultFor("video-demo")) is not { } folder)
            return 1;
        var root = folder.Root;
        var source = line.GetValue(_source) ?? DemoVideo(root);
        using var window = new VideoDemoWindow(source, root);
        return window.Run(line.GetValue(CommonOptions.Seconds), line.GetValue(WindowOptions.Screenshot), line.GetValue(WindowOptions.Frames));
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
