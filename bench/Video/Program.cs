using Bench.Video;
using Content.Media;
using Platform.Logging;
using Platform.Media.Video;

// Video benchmarks: four 720p players in real time, and prepare-to-prepared for a file and a URL.
// Prints figures; asserts nothing. Usage: dotnet run -c Release --project bench/Video [-- SECONDS]
var seconds = args.Length > 0 && double.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 30;
Log.ConsoleEnabled = false;
var folder = Path.Combine(Path.GetTempPath(), "photocard-bench-video-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(folder);
try
{
    var ffmpeg = Ffmpeg.Find();
    Console.WriteLine($"ffmpeg: {(ffmpeg is null ? "missing (OpenCV writer, no sound)" : ffmpeg.Executable)}; {Environment.ProcessorCount} cores");
    var hd = Path.Combine(folder, "hd.mp4");
    await TestVideos.WriteAsync(hd, new TestVideos.Options(1280, 720, 30, 10, WithSound: true), ffmpeg);
    Console.WriteLine($"720p test video: 10 s, 30 fps, {new FileInfo(hd).Length / 1e6:0.0} MB");

    FourPlayers.Run(hd, folder, ffmpeg, seconds);

    var big = await NoisyVideo.WriteAsync(Path.Combine(folder, "big.mp4"), ffmpeg, targetBytes: 10_000_000);
    PrepareTimes.Run(hd, big, folder, ffmpeg);
}
finally
{
    Directory.Delete(folder, recursive: true);
}
