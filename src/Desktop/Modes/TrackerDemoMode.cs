using Desktop.TrackerDemo;
using OpenCvSharp;
using Platform.Logging;
using Platform.Media.Camera;
using Platform.Media.Tracking;
using Platform.Tracking;

namespace Desktop.Modes;

/// <summary>
/// <c>./run tracker-demo [--archive FILE [FILE…]] [--camera virtual|webcam[:N]|FILE] [--lay N] [--frames N --screenshot FILE]</c>:
/// a window showing the camera picture with each found target's outline, axes, name and distance. Without an
/// archive it makes six sample cards so there is something to try at once; <c>--lay N</c> puts the first N
/// cards on the virtual table in a touching row.
/// </summary>
public static class TrackerDemoMode
{
    public static int Run(CommandLine line)
    {
        var archives = new List<string>();
        if (line.Get("--archive") is { } first)
            archives.Add(first);
        archives.AddRange(line.Positional);
        var targets = archives.Count == 0 ? SampleTargets() : LoadTargets(archives);
        if (targets is null)
            return 1;
        Log.Info("tracker-demo: {0} targets from {1}", targets.Count, archives.Count == 0 ? "sample cards" : string.Join(", ", archives));

        using var camera = CameraSources.Open(line.Get("--camera"), targets);
        if (camera is null)
            return 1;
        if (camera is VirtualTableCamera table && line.GetInt("--lay") is { } lay)
            table.Table.LayRow(lay);
        using var window = new DemoWindow(camera, targets, new ImageTracker(TrackerMode.Worker), line.DataDir);
        return window.Run(line.GetInt("--frames"), line.Get("--screenshot"), line.Seconds);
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
