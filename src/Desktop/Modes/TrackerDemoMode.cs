using System.CommandLine;
using Desktop.TrackerDemo;
using OpenCvSharp;
using Platform.Logging;
using Platform.Media.Camera;
using Platform.Media.Tracking;
using Platform.Tracking;

namespace Desktop.Modes;

/// <summary>
/// <c>./run tracker-demo [--archive FILE [FILE…]] [--camera virtual|webcam[:N]|FILE] [--lay N] [--frames N --screenshot FILE] [--headless]</c>:
/// a window showing the camera picture with each found target's outline, axes, name and distance. Without an
/// archive it makes six sample cards so there is something to try at once; <c>--lay N</c> puts the first N
/// cards on the virtual table in a touching row. <c>--headless</c> runs without a window and prints each found and
/// lost with its camera frame, for scripts.
/// </summary>
public static class TrackerDemoMode
{
    private static readonly Option<string?> _archive = OptionKinds.Path("--archive", "a recognition archive to load (more may follow as arguments)", "FILE");
    private static readonly Argument<string[]> _moreArchives = new("FILE") { Description = "more recognition archives", Arity = ArgumentArity.ZeroOrMore };
    private static readonly Option<string?> _camera = new("--camera") { Description = "virtual (default), webcam[:N], or a video or picture file", HelpName = "virtual|webcam[:N]|FILE" };
    private static readonly Option<int?> _lay = OptionKinds.Count("--lay", "lay the first N cards on the virtual table in a touching row");

    public static Command Command()
    {
        var command = new ModeCommand("tracker-demo", "the image-target tracker on a camera, with each found card's outline, axes and distance", Run);
        command.With(_archive);
        command.With(_moreArchives);
        command.With(_camera);
        command.With(_lay);
        command.With(CommonOptions.Headless);
        command.With(CommonOptions.DataDir);
        command.With(CommonOptions.Seconds);
        command.With(WindowOptions.Screenshot);
        command.With(WindowOptions.Frames);
        return command;
    }

    private static int Run(ParseResult line)
    {
        var headless = line.GetValue(CommonOptions.Headless);
        if (!headless && !ModeCommand.HasDisplay())
            return 1;
        var dataDir = line.GetValue(CommonOptions.DataDir);
        if (dataDir is not null && ModeCommand.OpenDataFolder("tracker-demo", dataDir) is null)
            return 1;
        var archives = new List<string>();
        if (line.GetValue(_archive) is { } first)
            archives.Add(first);
        archives.AddRange(line.GetValue(_moreArchives)?.Select(Path.GetFullPath) ?? []);
        var targets = archives.Count == 0 ? SampleTargets() : LoadTargets(archives);
        if (targets is null)
            return 1;
        Log.Info("tracker-demo: {0} targets from {1}", targets.Count, archives.Count == 0 ? "sample cards" : string.Join(", ", archives));

        using var camera = CameraSources.Open(line.GetValue(_camera), targets);
        if (camera is null)
            return 1;
        if (camera is VirtualTableCamera table && line.GetValue(_lay) is { } lay)
            table.Table.LayRow(lay);
        if (headless)
        {
            // Every camera frame is tracked to the end before the next, so a script sees the same lines on every run.
            using var demo = new HeadlessDemo(camera, targets, new ImageTracker(TrackerMode.Inline), dataDir);
            return demo.Run(line.GetValue(WindowOptions.Frames), line.GetValue(CommonOptions.Seconds));
        }
        using var window = new DemoWindow(camera, targets, new ImageTracker(TrackerMode.Worker), dataDir);
        return window.Run(line.GetValue(WindowOptions.Frames), line.GetValue(WindowOptions.Screenshot), line.GetValue(CommonOptions.Seconds));
    }

    private static List<TargetData>? LoadTargets(List<string> archives)
    {
        var targets = new List<TargetData>();
        foreach (var path in archives)
        {
            try
            {
                using var archive = TargetArchive.Load(path);
                targets.AddRange(archive.LoadTargets());
            }
            catch (TargetArchiveException ex)
            {
                Console.Error.WriteLine("tracker-demo: " + ex.Message);
                return null;
            }
        }
        return targets;
    }

    private static List<TargetData> SampleTargets()
    {
        var targets = new List<TargetData>();
        for (var i = 1; i <= 6; i++)
        {
            using var picture = SampleCardPictures.Draw(i);
            using var rgba = new Mat();
            Cv2.CvtColor(picture, rgba, ColorConversionCodes.BGR2RGBA);
            var texture = new Platform.Graphics.Texture(rgba.Width, rgba.Height);
            MatPictures.CopyTo(rgba, texture);
            var prepared = TargetPreparation.Prepare(texture)!;
            targets.Add(new TargetData($"sample_01_{i:D2}", 0.08f, 0.12f, prepared.Features, prepared.ReferencePicture));
        }
        return targets;
    }
}
