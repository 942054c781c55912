using System.Diagnostics;
using OpenCvSharp;
using Platform.Logging;
using Platform.Media;

namespace TrackerBench;

/// <summary>
/// Measures the tracker on the virtual table with known ground truth, on one core, 640 × 480. Prints figures;
/// asserts nothing. Pass "quick" for a short run (fewer card-free frames, no 1,000-target set), "detection" for
/// only the detection and tracking figures with 50 and 1,000 targets, "rows" for only the touching rows, "core=N" to run on core N rather than 0
/// (other benchmarks on a shared machine tend to sit on core 0).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        VisionRuntime.Configure();
        var quick = args.Contains("quick");
        var detectionOnly = args.Contains("detection");
        Log.ConsoleEnabled = false;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsWindows())
            Process.GetCurrentProcess().ProcessorAffinity = (nint)1 << Core(args);
        Cv2.SetNumThreads(1);

        Console.WriteLine("Tracker benchmark: one core, 640 x 480, virtual table");
        using (var scene = BenchScene.Create(50))
        {
            if (detectionOnly)
                Measurements.RunDetectionAndTracking(scene);
            else if (args.Contains("found"))
            {
                Measurements.FramesToFound(scene);
                return 0;
            }
            else if (args.Contains("rows"))
            {
                Measurements.TouchingRows(scene, 2);
                Measurements.TouchingRows(scene, 3);
                return 0;
            }
            else
                Measurements.RunAll(scene, quick ? 1000 : 10_000);
        }
        if (!quick)
        {
            using var large = BenchScene.Create(1000);
            Measurements.RunDetectionAndTracking(large);
        }
        return 0;
    }

    private static int Core(string[] args) =>
        args.Where(a => a.StartsWith("core=", StringComparison.Ordinal)).Select(a => int.Parse(a[5..], System.Globalization.CultureInfo.InvariantCulture))
            .DefaultIfEmpty(0).Last();
}
