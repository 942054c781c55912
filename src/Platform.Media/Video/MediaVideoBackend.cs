using Platform.Logging;
using Platform.Video;

namespace Platform.Media.Video;

/// <summary>
/// The video backend of the app: local files and http(s) URLs (downloaded into the cache first),
/// decoded with OpenCV on a worker per player; sound tracks counted and extracted with ffmpeg.
/// Without ffmpeg videos play silent (an mp4 still reports its sound tracks truthfully).
/// </summary>
public sealed class MediaVideoBackend : IVideoBackend
{
    private readonly UrlFileCache _urls;
    private readonly AudioTracks? _audio;

    /// <param name="cacheFolder">Where downloaded videos and extracted sound tracks are kept.</param>
    /// <param name="downloads">The run's download hub (its engine's <c>Downloads</c>), which fetches URLs.</param>
    /// <param name="ffmpeg">The ffmpeg to use; null plays every video silent.</param>
    public MediaVideoBackend(string cacheFolder, Platform.Net.DownloadHub downloads, Ffmpeg? ffmpeg)
    {
        CacheFolder = cacheFolder;
        _urls = new UrlFileCache(Path.Combine(cacheFolder, "videos"), downloads);
        _audio = ffmpeg is null ? null : new AudioTracks(ffmpeg, Path.Combine(cacheFolder, "sound"));
    }

    public string CacheFolder { get; }

    public UrlFileCache Urls => _urls;

    public Task<IVideoStream> OpenAsync(string source, VideoOpenOptions options, IProgress<double>? progress, CancellationToken cancel) =>
        Task.Run(() => OpenOnWorkerAsync(source, options, progress, cancel), cancel);

    private async Task<IVideoStream> OpenOnWorkerAsync(string source, VideoOpenOptions options, IProgress<double>? progress, CancellationToken cancel)
    {
        var url = WebAddress(source);
        var path = url is null ? LocalPath(source) : await _urls.FetchAsync(url, progress, cancel).ConfigureAwait(false);
        if (!File.Exists(path))
            throw new VideoOpenException($"no such video file: {path}");
        var counting = CountTracksAsync(path, cancel);
        try
        {
            var stream = OpenCvVideoStream.Open(path, await counting.ConfigureAwait(false),
                () => ExtractAsync(path, Math.Min(options.AudioTracks, counting.GetAwaiter().GetResult())));
            return stream;
        }
        catch (VideoOpenException)
        {
            if (url is not null)
                _urls.Discard(url); // never offer a file that does not decode again
            throw;
        }
    }

    /// <summary>From the mp4's own boxes when it is one (fast, and true without ffmpeg too), else through ffmpeg.</summary>
    private async Task<int> CountTracksAsync(string path, CancellationToken cancel)
    {
        if (Mp4Tracks.CountAudio(path) is { } fromBoxes)
            return fromBoxes;
        if (_audio is null)
            return 0;
        try
        {
            return await _audio.CountAsync(path, cancel).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            Log.Warning("Sound tracks not counted ({0}): {1} ", Path.GetFileName(path), ex.Message);
            return 0;
        }
    }

    private async Task<IReadOnlyList<string>> ExtractAsync(string path, int tracks)
    {
        var files = new List<string>();
        if (_audio is null)
            return files;
        try
        {
            for (var track = 0; track < tracks; track++)
                files.Add(await _audio.ExtractAsync(path, track, CancellationToken.None).ConfigureAwait(false));
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            Log.Warning("Video plays without sound ({0}): {1} ", Path.GetFileName(path), ex.Message);
        }
        return files;
    }

    private static Uri? WebAddress(string source) =>
        Uri.TryCreate(source, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? uri
            : null;

    private static string LocalPath(string source) =>
        Uri.TryCreate(source, UriKind.Absolute, out var uri) && uri.IsFile ? uri.LocalPath : Path.GetFullPath(source);
}
