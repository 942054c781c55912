/*
 * Compares two downloads of one generated file from a local content server: curl as a separate
 * process, and CacheFileManager driven by a headless host's frame loop. Main runs both in every
 * round, keeps the shortest time of each and the largest memory rise, then prints rates and their
 * ratio. A failed download on either side throws and ends the run, and the temporary folder is
 * deleted either way.
 */
using System.Diagnostics;
using System.Globalization;
using Content.Server;
using Korvit;
using Platform.Hosting;
using Platform.Logging;
using Platform.Scenes;

namespace Download;

/// <summary>
/// One large file from the embedded server over loopback: the cache file manager against
/// <c>curl -o</c> of the same file in the same run (throughput ratio), and how much memory our process
/// needs on top while it downloads. Prints figures; asserts nothing.
/// Usage: dotnet run -c Release --project bench/Download [-- SIZE_MB [ROUNDS]]
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var megabytes = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 256;
        var rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
        Log.ConsoleEnabled = false;

        var folder = Directory.CreateTempSubdirectory("bench-download-").FullName;
        try
        {
            WriteFile(Path.Combine(folder, "big.mp4"), megabytes);
            // Declared inside the try, so the server is shut down before the finally block deletes
            // the folder it serves.
            await using var server = await ContentServer.StartAsync(folder);
            var url = server.BaseUrl + "/big.mp4";
            // The cast comes first so the product is computed in 64 bits; 2048 MB would already
            // overflow an int.
            var bytes = (long)megabytes * 1024 * 1024;
            Console.WriteLine($"file: {megabytes} MB from {url}, best of {rounds} rounds each");

            double bestCurl = double.MaxValue, bestOurs = double.MaxValue;
            long extraMemory = 0;
            for (var round = 1; round <= rounds; round++)
            {
                var curl = CurlSeconds(url, Path.Combine(folder, "curl.out"));
                var (ours, extra) = CacheFileManagerRun(url);
                bestCurl = Math.Min(bestCurl, curl);
                bestOurs = Math.Min(bestOurs, ours);
                extraMemory = Math.Max(extraMemory, extra);
                Console.WriteLine($"round {round}: curl {Rate(bytes, curl)}, CacheFileManager {Rate(bytes, ours)}, extra memory {extra / (1024.0 * 1024.0):F1} MB");
            }

            Console.WriteLine($"curl -o:          {Rate(bytes, bestCurl)}");
            Console.WriteLine($"CacheFileManager: {Rate(bytes, bestOurs)}");
            // Time is the inverse of throughput, so curl's seconds go on top: 0.50 s against 0.40
            // s gives 1.25, meaning ours is faster.
            Console.WriteLine($"throughput ratio (ours / curl): {bestCurl / bestOurs:F2}  (goal >= 0.9)");
            Console.WriteLine($"extra memory while downloading: {extraMemory / (1024.0 * 1024.0):F1} MB  (goal <= 32 MB)");
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void WriteFile(string path, int megabytes)
    {
        var block = new byte[1024 * 1024];
        new Random(42).NextBytes(block);
        using var file = File.Create(path);
        for (var i = 0; i < megabytes; i++)
        {
            // Changes one byte per block so that neighbouring megabytes differ; the value wraps
            // round after 256 blocks.
            block[0] = (byte)i;
            file.Write(block);
        }
    }

    private static double CurlSeconds(string url, string output)
    {
        // Started before the process is, so curl's own start-up counts in its time.
        var watch = Stopwatch.StartNew();
        using var curl = Process.Start(new ProcessStartInfo("curl", ["-s", "-o", output, url]) { UseShellExecute = false })
            ?? throw new InvalidOperationException("curl did not start");
        curl.WaitForExit();
        var seconds = watch.Elapsed.TotalSeconds;
        // The time is already taken, so the deletion is not measured. Deleting before the exit
        // code check also clears a partial file.
        File.Delete(output);
        if (curl.ExitCode != 0)
            throw new InvalidOperationException("curl failed with " + curl.ExitCode);
        return seconds;
    }

    /// <summary>Seconds for one download through the frame loop, and the largest rise of the working set meanwhile.</summary>
    private static (double Seconds, long ExtraBytes) CacheFileManagerRun(string url)
    {
        using var host = new HeadlessHost();
        var cache = new SceneObject("cache").AddComponent<CacheFileManager>();
        // Collects garbage from earlier work first, so that less of it is mixed into the baseline.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var self = Process.GetCurrentProcess();
        self.Refresh();
        var baseline = self.WorkingSet64;
        var peak = baseline;
        // Null until the callback runs, then the download's result.
        bool? ok = null;

        var watch = Stopwatch.StartNew();
        cache.DownloadFile(url, "", "big.mp4", null, (success, _) => ok = success);
        // The condition doubles as the memory probe: each check refreshes the process figures,
        // which are otherwise cached, and raises the peak. A rise that comes and goes between two
        // checks is not seen.
        host.RunUntil(() =>
        {
            self.Refresh();
            peak = Math.Max(peak, self.WorkingSet64);
            return ok is not null;
        }, 600);
        var seconds = watch.Elapsed.TotalSeconds;
        // Covers both a reported failure and a callback that never came.
        if (ok != true)
            throw new InvalidOperationException("the download failed");
        return (seconds, peak - baseline);
    }

    private static string Rate(long bytes, double seconds) =>
        $"{bytes / seconds / (1024 * 1024):F0} MB/s ({seconds:F2} s)";
}
