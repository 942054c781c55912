namespace Platform.Video;

/// <summary>
/// Opens videos for <see cref="VideoPlayer"/>s: fetches an http(s) URL when needed, opens the file,
/// decodes its first frame and starts a decoding worker. One stream per player.
/// </summary>
public interface IVideoBackend
{
    /// <summary>
    /// Completes with a stream whose first frame is ready, or fails with a <see cref="VideoOpenException"/>.
    /// <paramref name="progress"/> gets 0..1 while a URL downloads. Callable from any thread.
    /// </summary>
    Task<IVideoStream> OpenAsync(string source, VideoOpenOptions options, IProgress<double>? progress, CancellationToken cancel);
}
