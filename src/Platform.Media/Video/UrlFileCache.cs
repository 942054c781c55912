using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Platform.Net;
using Platform.Video;

namespace Platform.Media.Video;

/// <summary>
/// Downloads http(s) videos into cache files so the decoder can read them like local ones, through the
/// run's download hub: a file becomes visible under its final name only once every byte has arrived, an
/// interrupted download resumes where the server allows it, a transfer that goes silent fails after the
/// idle time, and players asking for the same URL share one download that lives while any of them wants it.
/// </summary>
public sealed partial class UrlFileCache(string folder, DownloadHub downloads)
{
    public string Folder => folder;

    /// <summary>The cache file for <paramref name="url"/>, downloading it first when needed; <paramref name="cancel"/> gives up this caller's wait only.</summary>
    public async Task<string> FetchAsync(Uri url, IProgress<double>? progress, CancellationToken cancel)
    {
        var target = PathFor(url);
        if (File.Exists(target))
        {
            progress?.Report(1);
            return target;
        }
        Directory.CreateDirectory(folder);
        try
        {
            return await downloads.FetchAsync(url, target, progress, cancel).ConfigureAwait(false);
        }
        catch (DownloadException ex)
        {
            throw new VideoOpenException($"download of {url} failed: {ex.Message}", ex);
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

    [GeneratedRegex(@"^\.[a-z0-9]{1,5}$")]
    private static partial Regex SafeExtension();
}
