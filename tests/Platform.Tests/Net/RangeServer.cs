using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Platform.Tests.Net;

/// <summary>
/// A small HTTP/1.1 file server on 127.0.0.1 for transfer tests: serves one body with a strong ETag and
/// byte ranges (honouring If-Range), and can be told to cut or stall an answer after some bytes.
/// Records the Range header of every request.
/// </summary>
internal sealed class RangeServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<string> _ranges = [];

    public RangeServer(byte[] body)
    {
        Body = body;
        _listener.Start();
        _ = AcceptAsync();
    }

    public byte[] Body { get; set; }

    public string ETag { get; set; } = "\"v1\"";

    /// <summary>After this many body bytes of the next answers, the connection is closed (-1: never).</summary>
    public long CutAfter { get; set; } = -1;

    /// <summary>After this many body bytes of the next answers, the server stops sending but keeps the connection (-1: never).</summary>
    public long StallAfter { get; set; } = -1;

    /// <summary>When set, bodies go out in 10 kB pieces with this pause between them.</summary>
    public TimeSpan ChunkPause { get; set; }

    public Uri Url => new($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/file.bin");

    public IReadOnlyList<string> Ranges
    {
        get
        {
            lock (_ranges)
                return [.. _ranges];
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var headers = await ReadHeadersAsync(stream);
                var range = headers.GetValueOrDefault("range", "");
                lock (_ranges)
                    _ranges.Add(range);
                var from = 0L;
                var ifRange = headers.GetValueOrDefault("if-range");
                if (range.StartsWith("bytes=", StringComparison.Ordinal) && (ifRange is null || ifRange == ETag))
                    from = long.Parse(range[6..].TrimEnd('-'), CultureInfo.InvariantCulture);
                var partial = from > 0;
                var length = Body.Length - from;
                var head = new StringBuilder()
                    .Append(partial ? "HTTP/1.1 206 Partial Content\r\n" : "HTTP/1.1 200 OK\r\n")
                    .Append("Content-Length: ").Append(length).Append("\r\n")
                    .Append("Accept-Ranges: bytes\r\nETag: ").Append(ETag).Append("\r\n");
                if (partial)
                    head.Append("Content-Range: bytes ").Append(from).Append('-').Append(Body.Length - 1).Append('/').Append(Body.Length).Append("\r\n");
                head.Append("Connection: close\r\n\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), _stop.Token);
                var limit = CutAfter >= 0 ? CutAfter : StallAfter >= 0 ? StallAfter : length;
                var sent = (int)Math.Min(limit, length);
                for (var offset = 0; offset < sent; offset += 10_000)
                {
                    await stream.WriteAsync(Body.AsMemory((int)from + offset, Math.Min(10_000, sent - offset)), _stop.Token);
                    if (ChunkPause > TimeSpan.Zero)
                        await Task.Delay(ChunkPause, _stop.Token);
                }
                await stream.FlushAsync(_stop.Token);
                if (StallAfter >= 0 && sent < length)
                    await Task.Delay(Timeout.Infinite, _stop.Token);
            }
            catch (Exception ex) when (ex is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // The client went away or the server stopped.
            }
        }
    }

    private static async Task<Dictionary<string, string>> ReadHeadersAsync(NetworkStream stream)
    {
        var text = new StringBuilder();
        var one = new byte[1];
        while (!text.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(one) == 1)
            text.Append((char)one[0]);
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in text.ToString().Split("\r\n").Skip(1))
        {
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon > 0)
                headers[line[..colon].Trim().ToLowerInvariant()] = line[(colon + 1)..].Trim();
        }
        return headers;
    }
}
