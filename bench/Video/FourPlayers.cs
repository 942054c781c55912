/*
 * Starts the players on one benchmark engine, steps it until they are prepared or 10 s have
 * passed, then measures for the requested time. Each measured frame times the engine step alone,
 * checks which textures changed and waits out the rest of 1/60 s. Costs go into one list for all
 * frames and another for frames in which every player delivered a new picture.
 */
using System.Diagnostics;
using Platform.Media.Video;
using Platform.Scenes;
using Platform.Video;

namespace Bench.Video;

/// <summary>Four looping 720p players decoding in real time at 60 frames a second.</summary>
internal static class FourPlayers
{
    public static void Run(string video, string folder, Ffmpeg? ffmpeg, double seconds)
    {
        // Comes before the players because its constructor installs the engine's synchronization
        // context and video backend.
        using var bench = new BenchEngine(folder, ffmpeg);
        var players = new List<VideoPlayer>();
        for (var i = 0; i < 4; i++)
        {
            var player = new SceneObject("player" + i).AddComponent<VideoPlayer>();
            player.Url = video;
            player.IsLooping = true;
            player.Play();
            players.Add(player);
        }
        var watch = Stopwatch.StartNew();
        while (players.Exists(p => !p.IsPrepared) && watch.Elapsed.TotalSeconds < 10)
        {
            bench.Engine.Step();
            bench.Pace(1 / 60.0);
        }
        // Baselines taken after preparation, so pictures and drops from the start-up phase are
        // left out of the figures.
        var versions = players.Select(p => p.Texture!.Version).ToArray();
        var dropsAtStart = players.Sum(p => p.DroppedFrames);
        var all = new List<double>();
        var allFour = new List<double>();
        var frame = Stopwatch.StartNew();
        watch.Restart();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            frame.Restart();
            var start = Stopwatch.GetTimestamp();
            bench.Engine.Step();
            var cost = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            all.Add(cost);
            var updated = 0;
            for (var i = 0; i < players.Count; i++)
            {
                // A changed version marks a new picture since the previous step. The stored
                // version is refreshed either way, so one picture is counted once.
                if (players[i].Texture!.Version != versions[i])
                    updated++;
                versions[i] = players[i].Texture!.Version;
            }
            if (updated == players.Count)
                allFour.Add(cost);
            // Subtracts the work already done: after 4 ms about 12.7 ms remain. An overlong frame
            // gives a negative value, for which Pace returns at once.
            bench.Pace((1 / 60.0) - frame.Elapsed.TotalSeconds);
        }
        var elapsed = watch.Elapsed.TotalMinutes;
        // Three drops in 30 s, or 0.5 minutes, are reported as 6.0 per minute.
        var dropped = players.Sum(p => p.DroppedFrames) - dropsAtStart;
        Console.WriteLine($"four 720p players, {watch.Elapsed.TotalSeconds:0} s at 60 Hz, {all.Count} frames:");
        Console.WriteLine($"  dropped frames: {dropped} in all, {dropped / elapsed:0.0} per minute (goal 0)");
        Console.WriteLine($"  main-thread cost per frame: mean {all.Average():0.00} ms, p95 {Percentile(all, 0.95):0.00} ms, max {all.Max():0.00} ms");
        if (allFour.Count > 0)
            Console.WriteLine($"  frames with all four textures updated ({allFour.Count}): mean {allFour.Average():0.00} ms, p95 {Percentile(allFour, 0.95):0.00} ms (goal <= 2 ms; GPU upload not included)");
    }

    /// <summary>
    /// Sorts a copy, leaving the caller's list in frame order. With 200 values, 0.95 picks index
    /// 190; an empty list would throw, hence the count check before the second report.
    /// </summary>
    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];
    }
}
