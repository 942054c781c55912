/*
 * Times preparation several times for a file path, then for URLs answered by a small in-process
 * HTTP server. Each run builds its own engine and player and steps the engine until preparation
 * ends. The server task runs in the background while the runs go one after another, and stopping
 * the listener ends the serving.
 */
using System.Diagnostics;
using System.Net;
using Platform.Media.Video;
using Platform.Scenes;
using Platform.Video;

namespace Bench.Video;

/// <summary>Prepare-to-prepared for a local 720p file and for a URL served on loopback.</summary>
internal static class PrepareTimes
{
    private const int Runs = 5;

    public static void Run(string local, string big, string folder, Ffmpeg? ffmpeg)
    {
        var file = Enumerable.Range(0, Runs).Select(_ => Measure(folder, ffmpeg, _ => local)).ToList();
        Console.WriteLine($"prepare a local 720p file: {Describe(file)} (goal <= 100 ms)");

        using var server = new HttpListener();
        var port = FreePort();
        server.Prefixes.Add($"http://127.0.0.1:{port}/");
        server.Start();
        // Loaded before the runs, so the server answers from memory and its disk reads stay out of
        // the timings.
        var bytes = File.ReadAllBytes(big);
        _ = Task.Run(() => Serve(server, bytes));
        // A fresh engine (and so a fresh cache) each run: every run downloads the whole file.
        var url = Enumerable.Range(0, Runs).Select(i => Measure(folder, ffmpeg, _ => $"http://127.0.0.1:{port}/big{i}.mp4")).ToList();
        Console.WriteLine($"prepare a {bytes.Length / 1e6:0.0} MB URL on loopback: {Describe(url)} (goal <= 500 ms)");
        server.Stop();
    }

    /// <summary>
    /// Returns milliseconds, or NaN if the player is not prepared when the loop ends, by failure or
    /// after 20 s. The engine is built before the watch starts, so its construction is not timed.
    /// </summary>
    private static double Measure(string folder, Ffmpeg? ffmpeg, Func<int, string> source)
    {
        using var bench = new BenchEngine(folder, ffmpeg);
        var player = new SceneObject("player").AddComponent<VideoPlayer>();
        player.Url = source(0);
        var watch = Stopwatch.StartNew();
        player.Prepare();
        while (player.IsPreparing && watch.Elapsed.TotalSeconds < 20)
        {
            bench.Engine.Step();
            bench.Engine.Context.WaitForWork(TimeSpan.FromMilliseconds(1));
        }
        return player.IsPrepared ? watch.Elapsed.TotalMilliseconds : double.NaN;
    }

    /// <summary>
    /// Needs at least two times. Of five, the first is set apart and index 2 of the other four
    /// sorted is taken, the upper of the two middle values; the maximum covers all five.
    /// </summary>
    private static string Describe(List<double> times) =>
        $"first {times[0]:0} ms, then median {times.Skip(1).Order().ElementAt((times.Count - 1) / 2):0} ms, max {times.Max():0} ms over {times.Count} runs";

    /// <summary>
    /// Answers one request at a time with the same bytes whatever the path, so big0.mp4 to big4.mp4
    /// differ only in URL.
    /// </summary>
    private static async Task Serve(HttpListener server, byte[] bytes)
    {
        while (server.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await server.GetContextAsync().ConfigureAwait(false);
            }
            catch (HttpListenerException)
            {
                return;
            }
            context.Response.ContentLength64 = bytes.Length;
            context.Response.ContentType = "video/mp4";
            await context.Response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
            context.Response.Close();
        }
    }

    /// <summary>
    /// Binding to port 0 makes the system choose a free port; the probe is stopped so that the HTTP
    /// listener can bind it.
    /// </summary>
    private static int FreePort()
    {
        var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
