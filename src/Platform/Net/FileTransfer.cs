using System.Buffers;
using System.Net;
using System.Net.Http.Headers;

namespace Platform.Net;

/// <summary>
/// One file fetched over HTTP, off the main thread: the body streams into a part file beside the target
/// ("name.part"), which becomes the target only once every announced byte arrived. When the server
/// names the file with a validator (a strong ETag or Last-Modified) and offers ranges, the validator is
/// kept beside the part ("name.part.tag") and a later transfer asks for the rest only (Range with
/// If-Range, so a changed file comes whole); otherwise a failed part is removed.
/// </summary>
internal sealed class FileTransfer : IDisposable
{
    private const int ChunkSize = 128 * 1024;

    private readonly HttpClient _client;
    private readonly Uri _url;
    private readonly CancellationTokenSource _cancel = new();
    private volatile string? _cancelReason;

    public FileTransfer(HttpClient client, Uri url, string target)
    {
        _client = client;
        _url = url;
        Target = target;
        PartPath = target + ".part";
        TagPath = PartPath + ".tag";
    }

    public string Target { get; }

    public Uri Url => _url;

    public string PartPath { get; }

    public string TagPath { get; }

    public TransferMeter Meter { get; } = new();

    public void Dispose() => _cancel.Dispose();

    /// <summary>Stops the transfer; it then fails with <paramref name="reason"/> (a resumable part stays).</summary>
    public void Cancel(string reason)
    {
        _cancelReason ??= reason;
        try
        {
            _cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // Already over: nothing left to stop.
        }
    }

    /// <summary>Runs the transfer to its end; the target path on success, else a <see cref="DownloadException"/>.</summary>
    public async Task<string> RunAsync()
    {
        var token = _cancel.Token;
        try
        {
            return await ReceiveAsync(allowResume: true, token).ConfigureAwait(false);
        }
        catch (OperationCanceledException e) when (token.IsCancellationRequested)
        {
            DropPartUnlessResumable();
            throw new DownloadException(_cancelReason ?? "cancelled", 0, e);
        }
        catch (DownloadException)
        {
            throw;
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            DropPartUnlessResumable();
            throw new DownloadException(TransferError.Describe(e, Meter.Activity > 0, Meter.Received, Meter.Expected), 0, e);
        }
    }

    private async Task<string> ReceiveAsync(bool allowResume, CancellationToken token)
    {
        var have = allowResume && File.Exists(PartPath) && File.Exists(TagPath) ? new FileInfo(PartPath).Length : 0;
        using var request = new HttpRequestMessage(HttpMethod.Get, _url);
        if (have > 0)
        {
            request.Headers.Range = new RangeHeaderValue(have, null);
            request.Headers.TryAddWithoutValidation("If-Range", await File.ReadAllTextAsync(TagPath, token).ConfigureAwait(false));
        }
        using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        if (response.StatusCode == HttpStatusCode.RequestedRangeNotSatisfiable && have > 0)
        {
            // The part no longer fits the file on the server: start over, asking for all of it.
            DeletePart();
            return await ReceiveAsync(allowResume: false, token).ConfigureAwait(false);
        }
        var status = (int)response.StatusCode;
        if (status >= 400 || !response.IsSuccessStatusCode)
        {
            Meter.HeadersArrived(null);
            DeletePart();
            throw new DownloadException(DownloadException.StatusText(status, response.ReasonPhrase), status);
        }

        var resumed = have > 0 && response.StatusCode == HttpStatusCode.PartialContent && response.Content.Headers.ContentRange?.From == have;
        if (!resumed)
            have = 0;
        var total = resumed ? response.Content.Headers.ContentRange?.Length : response.Content.Headers.ContentLength;
        Meter.HeadersArrived(total, have);
        await KeepValidatorAsync(response, token).ConfigureAwait(false);

        await using (var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false))
        await using (var file = new FileStream(PartPath, resumed ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.Asynchronous))
        {
            var chunk = ArrayPool<byte>.Shared.Rent(ChunkSize);
            try
            {
                int read;
                while ((read = await body.ReadAsync(chunk.AsMemory(0, ChunkSize), token).ConfigureAwait(false)) > 0)
                {
                    await file.WriteAsync(chunk.AsMemory(0, read), token).ConfigureAwait(false);
                    Meter.Add(read);
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(chunk);
            }
        }

        var length = new FileInfo(PartPath).Length;
        if (total is { } expected && length != expected)
        {
            DropPartUnlessResumable();
            throw new DownloadException($"body length {length} differs from Content-Length {expected}");
        }
        File.Move(PartPath, Target, overwrite: true);
        DeleteQuietly(TagPath);
        return Target;
    }

    /// <summary>Keeps the server's strong ETag (or Last-Modified) beside the part when it offers ranges, so a retry asks for the same file.</summary>
    private async Task KeepValidatorAsync(HttpResponseMessage response, CancellationToken token)
    {
        var validator = response.Headers.ETag is { IsWeak: false } tag ? tag.ToString()
            : response.Content.Headers.LastModified is { } modified ? modified.ToString("R")
            : null;
        var offersRanges = response.Headers.AcceptRanges.Contains("bytes") || response.StatusCode == HttpStatusCode.PartialContent;
        if (validator is not null && offersRanges)
            await File.WriteAllTextAsync(TagPath, validator, token).ConfigureAwait(false);
        else
            DeleteQuietly(TagPath);
    }

    private void DropPartUnlessResumable()
    {
        if (!File.Exists(TagPath))
            DeleteQuietly(PartPath);
    }

    private void DeletePart()
    {
        DeleteQuietly(PartPath);
        DeleteQuietly(TagPath);
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A part nobody counts as a file; the next transfer of the same file replaces it.
        }
    }
}
