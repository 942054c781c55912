/*
 * Looks up each request's path in the shared ServerFaults and passes requests without a switch on
 * unchanged. InvokeAsync settles status and empty faults itself; for the others it opens the real
 * body, sets the headers of a full 200 answer and leaves SendAsync to choose how many bytes go out
 * and how fast. CopyAsync is the one loop beneath those body faults. No request state is kept in
 * the fields.
 */
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.FileProviders;

namespace Content.Server;

/// <summary>
/// In test mode, answers a path that has a fault switch with that fault instead of its normal answer.
/// Faults that shape a body (cut, short, slow) send the real bytes of the path: the file of the content
/// folder, or "hello" for the health check.
/// </summary>
internal sealed class FaultMiddleware
{
    private const int CopyChunk = 64 * 1024;

    private readonly RequestDelegate _next;
    private readonly ServerFaults _faults;
    private readonly IFileProvider _files;
    private readonly IContentTypeProvider _types;

    public FaultMiddleware(RequestDelegate next, ServerFaults faults, IFileProvider files, IContentTypeProvider types)
    {
        _next = next;
        _faults = faults;
        _files = files;
        _types = types;
    }

    public async Task InvokeAsync(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "/";
        var fault = _faults.For(path);
        if (fault is null)
        {
            await _next(context);
            return;
        }

        var response = context.Response;
        switch (fault.Kind)
        {
            case FaultKind.Status:
                response.StatusCode = (int)fault.Value;
                response.ContentType = "text/plain";
                await response.WriteAsync($"fault {fault.Value} for {path}", context.RequestAborted);
                return;
            case FaultKind.EmptyBody:
                response.StatusCode = StatusCodes.Status200OK;
                response.ContentLength = 0;
                return;
        }

        // Only the body-shaping kinds get here; a path with no file behind it answers 404 despite
        // its switch.
        var body = OpenBody(path);
        if (body is null)
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        await using (body)
        {
            response.StatusCode = StatusCodes.Status200OK;
            // Cut and short rely on this promise of the full length: a 1000-byte file with value
            // 100 declares 1000 and delivers 100, so the client can tell that bytes are missing.
            response.ContentLength = body.Length;
            response.ContentType = _types.TryGetContentType(path, out var type) ? type : ContentServer.DefaultContentType;
            await SendAsync(context, body, fault);
        }
    }

    private static async Task SendAsync(HttpContext context, Stream body, Fault fault)
    {
        var token = context.RequestAborted;
        var response = context.Response;
        switch (fault.Kind)
        {
            case FaultKind.CutAfter:
                await CopyAsync(body, response.Body, fault.Value, CopyChunk, TimeSpan.Zero, token);
                // Without this flush, bytes still buffered could be lost when Abort drops the
                // connection.
                await response.Body.FlushAsync(token);
                context.Abort();
                return;
            case FaultKind.ShortBody:
                // Ending with fewer bytes than declared makes the server close the connection uncleanly.
                await CopyAsync(body, response.Body, fault.Value, CopyChunk, TimeSpan.Zero, token);
                return;
            case FaultKind.SlowBody:
                // No limit, so the whole body is sent. A value below 1 becomes 1, because an empty
                // buffer would read 0 bytes and end the copy at once.
                await CopyAsync(body, response.Body, long.MaxValue, (int)Math.Max(1, fault.Value), fault.Pause, token);
                return;
        }
    }

    private static async Task CopyAsync(Stream from, Stream to, long limit, int chunk, TimeSpan pause, CancellationToken token)
    {
        var buffer = new byte[chunk];
        long sent = 0;
        while (sent < limit)
        {
            // The last read is trimmed to the limit: with limit 100000 and chunk 65536, the second
            // read asks for at most 34464 bytes.
            var read = await from.ReadAsync(buffer.AsMemory(0, (int)Math.Min(chunk, limit - sent)), token);
            if (read == 0)
                return;
            await to.WriteAsync(buffer.AsMemory(0, read), token);
            sent += read;
            if (pause > TimeSpan.Zero)
            {
                // Pushes the chunk out before waiting, so the client sees a trickle rather than
                // one late burst.
                await to.FlushAsync(token);
                await Task.Delay(pause, token);
            }
        }
    }

    private Stream? OpenBody(string path)
    {
        // The health check has no file, so its body is built here.
        if (path == ContentServer.HealthPath)
            return new MemoryStream(Encoding.UTF8.GetBytes(ContentServer.HealthAnswer));
        var file = _files.GetFileInfo(path);
        return file.Exists && !file.IsDirectory ? file.CreateReadStream() : null;
    }
}
