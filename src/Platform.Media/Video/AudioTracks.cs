using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Platform.Logging;

namespace Platform.Media.Video;

/// <summary>
/// Sound tracks of a video file through ffmpeg: how many there are, and each one extracted once to a
/// wav file in the cache (written under a temporary name and renamed, so a cut run leaves no half file).
/// </summary>
public sealed partial class AudioTracks(Ffmpeg ffmpeg, string cacheFolder)
{
    private readonly Lock _gate = new();
    private readonly Dictionary<string, Task<string>> _extracting = new(StringComparer.Ordinal);

    /// <summary>Number of sound streams in <paramref name="videoPath"/>.</summary>
    public async Task<int> CountAsync(string videoPath, CancellationToken cancel)
    {
        // Without an output ffmpeg lists the streams and exits with an error; the listing is all we need.
        var (_, errors) = await ffmpeg.RunAsync(["-i", LocalInput(videoPath)], cancel).ConfigureAwait(false);
        return AudioStreamLine().Count(errors);
    }

    /// <summary>The wav of track <paramref name="track"/> (0-based), extracted at the first call.</summary>
    public Task<string> ExtractAsync(string videoPath, int track, CancellationToken cancel)
    {
        var target = Path.Combine(cacheFolder, CacheKey(videoPath) + "-a" + track.ToString(CultureInfo.InvariantCulture) + ".wav");
        lock (_gate)
        {
            if (_extracting.TryGetValue(target, out var running) && !running.IsFaulted && !running.IsCanceled)
                return running;
            var task = File.Exists(target) ? Task.FromResult(target) : ExtractToAsync(videoPath, track, target, cancel);
            _extracting[target] = task;
            return task;
        }
    }

    private async Task<string> ExtractToAsync(string videoPath, int track, string target, CancellationToken cancel)
    {
        Directory.CreateDirectory(cacheFolder);
        var temporary = target + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        try
        {
            var (code, errors) = await ffmpeg.RunAsync(
                ["-v", "error", "-y", "-i", LocalInput(videoPath), "-map", "0:a:" + track.ToString(CultureInfo.InvariantCulture),
                 "-vn", "-ac", "2", "-ar", "44100", "-c:a", "pcm_s16le", "-f", "wav", temporary], cancel).ConfigureAwait(false);
            if (code != 0 || !File.Exists(temporary))
                throw new IOException($"ffmpeg could not extract sound track {track} of {videoPath}: {errors.Trim()}");
            File.Move(temporary, target, overwrite: true);
            Log.Info("Sound track extracted ({0} -> {1}) ", Path.GetFileName(videoPath), Path.GetFileName(target));
            return target;
        }
        finally
        {
            if (File.Exists(temporary))
                File.Delete(temporary);
        }
    }

    /// <summary>A local file for ffmpeg: the "file:" prefix keeps a name like "concat:…" from picking a protocol.</summary>
    internal static string LocalInput(string path) => "file:" + Path.GetFullPath(path);

    /// <summary>Same path, size and time of change give the same key; a changed file is extracted again.</summary>
    private static string CacheKey(string videoPath)
    {
        var file = new FileInfo(videoPath);
        var identity = string.Create(CultureInfo.InvariantCulture, $"{file.FullName}|{file.Length}|{file.LastWriteTimeUtc.Ticks}");
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(identity)))[..24];
    }

    [GeneratedRegex(@"^\s*Stream #\d+:\d+.*?: Audio:", RegexOptions.Multiline)]
    private static partial Regex AudioStreamLine();
}
