using System.Buffers;
using Platform.Net;

namespace Korvit;

/// <summary>
/// One file streamed from the shared client into a temporary file beside its target, off the main
/// thread, with flat memory whatever the size. It succeeds only when the answer had no error status
/// and the whole announced body arrived; on any failure the temporary file is removed. Moving the
/// finished file into place is the caller's step, on the main thread.
/// </summary>
internal sealed class FileDownload : IDisposable
{
    private const int ChunkSize = 256 * 1024;

    private readonly CancellationTokenSource _cancel = new();
    private volatile string? _error;
    private volatile string? _cancelReason;

    private FileDownload(string uri, string target)
    {
        Uri = uri;
        TempPath = Path.Combine(Path.GetDirectoryName(target) ?? "", "." + Path.GetFileName(target) + "." + Guid.NewGuid().ToString("N")[..8] + ".part");
        var token = _cancel.Token;
        Transfer = Task.Run(() => RunAsync(token), CancellationToken.None);
    }

    public string Uri { get; }

    public string TempPath { get; }

    public TransferMeter Meter { get; } = new();

    public Task Transfer { get; }

    public bool IsDone => Transfer.IsCompleted;

    /// <summary>Why the download failed, or null when it succeeded; read once <see cref="IsDone"/>.</summary>
    public string? Error => _error;

    public static FileDownload Start(string uri, string target) => new(uri, target);

    /// <summary>Stops the transfer; it then fails with <paramref name="reason"/>.</summary>
    public void Cancel(string reason)
    {
        _cancelReason = reason;
        _cancel.Cancel();
    }

    /// <summary>Cancels a transfer still running; its temporary file is removed when it ends.</summary>
    public void Dispose()
    {
        if (!Transfer.IsCompleted)
            Cancel("stopped");
    }

    private async Task RunAsync(CancellationToken token)
    {
        try
        {
            _error = await ReceiveAsync(token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            _error = _cancelReason ?? "cancelled";
        }
        catch (Exception e)
        {
            _error = TransferError.Describe(e, Meter.Activity > 0, Meter.Received, Meter.Expected);
        }

        if (_error is not null)
            DeleteTemp();
    }

    /// <summary>Null on success, else the error text.</summary>
    private async Task<string?> ReceiveAsync(CancellationToken token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, Uri);
        using var response = await SharedHttp.Client
            .SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        var status = (int)response.StatusCode;
        var expected = response.Content.Headers.ContentLength;
        Meter.HeadersArrived(expected);
        if (status >= 400)
            return WebRequestException.StatusError(status, response.ReasonPhrase);

        long received = 0;
        await using (var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false))
        await using (var file = new FileStream(TempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.Asynchronous))
        {
            var chunk = ArrayPool<byte>.Shared.Rent(ChunkSize);
            try
            {
                int read;
                while ((read = await body.ReadAsync(chunk.AsMemory(0, ChunkSize), token).ConfigureAwait(false)) > 0)
                {
                    await file.WriteAsync(chunk.AsMemory(0, read), token).ConfigureAwait(false);
                    received += read;
                    Meter.Add(read);
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(chunk);
            }
        }

        if (expected is { } length && received != length)
            return $"body length {received} differs from Content-Length {length}";
        return null;
    }

    private void DeleteTemp()
    {
        try
        {
            File.Delete(TempPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing counts a temporary name as cached; a leftover is harmless and retried next time.
        }
    }
}
