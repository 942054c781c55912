using System.Diagnostics;
using OpenCvSharp;
using Platform.Logging;

namespace TrackerBench;

/// <summary>
/// Measures the tracker on the virtual table with known ground truth, on one core, 640 × 480. Prints figures;
/// asserts nothing. Pass "quick" for a short run (fewer card-free frames, no 1,000-target set).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var quick = args.Contains("quick");
        Log.ConsoleEnabled = false;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsWindows())
            Process.GetCurrentProcess().ProcessorAffinity = 1;
        Cv2.SetNumThreads(1);

        Console.WriteLine("Tracker benchmark: one core, 640 x 480, virtual table");
        using (var scene = BenchScene.Create(50))
            Measurements.RunAll(scene, quick ? 1000 : 10_000);
        if (!quick)
        {
            using var large = BenchScene.Create(1000);
            Measurements.RunDetectionAndTracking(large);
        }
        return 0;
    }
}
