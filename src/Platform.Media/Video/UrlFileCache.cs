using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Platform.Logging;
using Platform.Net;
using Platform.Video;

namespace Platform.Media.Video;

/// <summary>
/// Downloads http(s) videos into cache files so the decoder can read them like local ones. A file
/// becomes visible under its final name only once every byte has arrived; an interrupted download keeps
/// its part file and resumes with a range request when the server offers ranges and the file is unchanged.
/// Two players asking for the same URL share one download.
/// </summary>
public sealed partial class UrlFileCache(string folder, HttpClient http)
{
    private const int BufferSize = 128 * 1024;

    private readonly Lock _gate = new();
    private readonly Dictionary<string, Task<string>> _downloads = new(StringComparer.Ordinal);

    public string Folder => folder;

    /// <summary>The cache file for <paramref name="url"/>, downloading it first when needed.</summary>
    public Task<string> FetchAsync(Uri url, IProgress<double>? progress, CancellationToken cancel)
    {
        var target = PathFor(url);
        if (File.Exists(target))
        {
            progress?.Report(1);
            return Task.FromResult(target);
        }
        lock (_gate)
        {
            if (_downloads.TryGetValue(target, out var running) && !running.IsCompleted)
                return running;
            var task = DownloadAsync(url, target, progress, cancel);
            _downloads[target] = task;
            return task;
        }
    }

    /// <summary>Removes the cached copy of <paramref name="url"/>, for a file that turned out not to decode.</summary>
    public void Discard(Uri url)
    {
        var target = PathFor(url);
        File.Delete(target);
        File.Delete(target + ".part");
        File.Delete(target + ".part.tag");
    }

    /// <summary>Where <paramref name="url"/> is kept: a hash of the URL, with its extension when it looks like one.</summary>
    public string PathFor(Uri url)
    {
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(url.AbsoluteUri)))[..32];
        var extension = Path.GetExtension(url.AbsolutePath).ToLowerInvariant();
        return Path.Combine(folder, hash + (SafeExtension().IsMatch(extension) ? extension : ".mp4"));
    }

    private async Task<string> DownloadAsync(Uri url, string target, IProgress<double>? progress, CancellationToken cancel)
    {
        Directory.CreateDirectory(folder);
        var part = target + ".part";
        var tagFile = part + ".tag";
        long have = File.Exists(part) && File.Exists(tagFile) ? new FileInfo(part).Length : 0;
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        var headersArrived = false;
        long? expectedTotal = null;
        if (have > 0)
        {
            request.Headers.Range = new RangeHeaderValue(have, null);
            request.Headers.TryAddWithoutValidation("If-Range", await File.ReadAllTextAsync(tagFile, cancel).ConfigureAwait(false));
        }
        try
        {
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            if (response.StatusCode == HttpStatusCode.RequestedRangeNotSatisfiable)
            {
                // The part no longer fits the file on the server: start over (no range is sent then).
                File.Delete(part);
                File.Delete(tagFile);
                return await DownloadAsync(url, target, progress, cancel).ConfigureAwait(false);
            }
            if (!response.IsSuccessStatusCode)
            {
                File.Delete(part);
                File.Delete(tagFile);
                throw new VideoOpenException($"HTTP {(int)response.StatusCode} {response.ReasonPhrase} for {url}");
            }
            var resumed = response.StatusCode == HttpStatusCode.PartialContent && response.Content.Headers.ContentRange?.From == have;
            if (!resumed)
                have = 0;
            var total = resumed ? response.Content.Headers.ContentRange?.Length : response.Content.Headers.ContentLength;
            (headersArrived, expectedTotal) = (true, total);
            await WriteValidatorAsync(response, tagFile, cancel).ConfigureAwait(false);
            await using (var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false))
            await using (var file = new FileStream(part, resumed ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.None, BufferSize, useAsync: true))
                await CopyAsync(body, file, have, total, progress, cancel).ConfigureAwait(false);
            var length = new FileInfo(part).Length;
            if (total is { } expected && length != expected)
                throw new IOException($"the download ended after {length} of {expected} bytes");
            File.Move(part, target, overwrite: true);
            File.Delete(tagFile);
            if (resumed)
                Log.Info("Video download resumed and finished ({0}) ", url);
            return target;
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException && !cancel.IsCancellationRequested)
        {
            if (!File.Exists(tagFile))
                File.Delete(part); // without a validator the part cannot be resumed safely
            throw new VideoOpenException($"download of {url} failed: {TransferError.Describe(ex, headersArrived, File.Exists(part) ? new FileInfo(part).Length : 0, expectedTotal)}", ex);
        }
    }

    private static async Task CopyAsync(Stream body, Stream file, long have, long? total, IProgress<double>? progress, CancellationToken cancel)
    {
        var buffer = new byte[BufferSize];
        var done = have;
        int read;
        while ((read = await body.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            await file.WriteAsync(buffer.AsMemory(0, read), cancel).ConfigureAwait(false);
            done += read;
            if (total is > 0)
                progress?.Report(Math.Min(1, done / (double)total.Value));
        }
    }

    /// <summary>Keeps the server's ETag (or Last-Modified) beside the part file, so a resume asks for the same file.</summary>
    private static async Task WriteValidatorAsync(HttpResponseMessage response, string tagFile, CancellationToken cancel)
    {
        var validator = response.Headers.ETag is { IsWeak: false } tag ? tag.ToString()
            : response.Content.Headers.LastModified is { } modified ? modified.ToString("R")
            : null;
        var offersRanges = response.Headers.AcceptRanges.Contains("bytes") || response.StatusCode == HttpStatusCode.PartialContent;
        if (validator is not null && offersRanges)
            await File.WriteAllTextAsync(tagFile, validator, cancel).ConfigureAwait(false);
        else
            File.Delete(tagFile);
    }

    [GeneratedRegex(@"^\.[a-z0-9]{1,5}$")]
    private static partial Regex SafeExtension();
}
