using System.Buffers;
using Platform.Net;

namespace Korvit;

/// <summary>
/// One request in flight on the shared client, its whole answer buffered off the main thread. The
/// transfer fails with <see cref="WebRequestException"/> on a network error or an error status, and
/// with <see cref="OperationCanceledException"/> after <see cref="Cancel"/>.
/// </summary>
internal sealed class PendingRequest : IDisposable
{
    private const int ChunkSize = 64 * 1024;

    /// <summary>Largest buffer reserved up front from an announced length; a body may still grow past it.</summary>
    private const int MaxPresize = 16 * 1024 * 1024;

    private readonly CancellationTokenSource _cancel = new();
    private int _statusCode;

    private PendingRequest(HttpRequestMessage request)
    {
        var token = _cancel.Token;
        Transfer = Task.Run(() => ReceiveAsync(request, token), CancellationToken.None);
    }

    public TransferMeter Meter { get; } = new();

    public Task<byte[]> Transfer { get; }

    public bool IsDone => Transfer.IsCompleted;

    public bool WasCancelled => _cancel.IsCancellationRequested;

    /// <summary>The answer's status code, 0 until the headers arrived or when none did.</summary>
    public int StatusCode => Volatile.Read(ref _statusCode);

    public static PendingRequest Start(HttpRequestMessage request) => new(request);

    public void Cancel() => _cancel.Cancel();

    /// <summary>Cancels the request when it is still in flight (its awaiting routine or task gave up).</summary>
    public void Dispose()
    {
        if (!Transfer.IsCompleted)
            _cancel.Cancel();
    }

    private async Task<byte[]> ReceiveAsync(HttpRequestMessage request, CancellationToken token)
    {
        try
        {
            using var response = await SharedHttp.Client
                .SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            Volatile.Write(ref _statusCode, status);
            Meter.HeadersArrived(response.Content.Headers.ContentLength);
            var body = await ReadAllAsync(response.Content, token).ConfigureAwait(false);
            if (status >= 400)
                throw new WebRequestException(status, WebRequestException.StatusError(status, response.ReasonPhrase), BufferedRequest.Text(body));
            return body;
        }
        catch (Exception e) when (e is not WebRequestException && !token.IsCancellationRequested)
        {
            throw new WebRequestException(0, TransferError.Describe(e, Meter.Activity > 0, Meter.Received, Meter.Expected), "", e);
        }
    }

    private async Task<byte[]> ReadAllAsync(HttpContent content, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var body = new MemoryStream((int)Math.Clamp(Meter.Expected, 0, MaxPresize));
        var chunk = ArrayPool<byte>.Shared.Rent(ChunkSize);
        try
        {
            int read;
            while ((read = await stream.ReadAsync(chunk.AsMemory(0, ChunkSize), token).ConfigureAwait(false)) > 0)
            {
                body.Write(chunk, 0, read);
                Meter.Add(read);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
        return body.Length == body.Capacity ? body.GetBuffer() : body.ToArray();
    }
}
