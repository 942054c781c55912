using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Platform.Media.Tests.Video;

/// <summary>
/// A real HTTP server on 127.0.0.1 for the download tests: <c>/files/NAME</c> serves a file with
/// ranges and a validator, <c>/cut/NAME</c> sends half the file and drops the connection, anything else is 404.
/// </summary>
public sealed class TestFileServer : IDisposable
{
    private readonly WebApplication _app;

    private TestFileServer(WebApplication app, string folder)
    {
        _app = app;
        Folder = folder;
    }

    public string Folder { get; }

    public Uri BaseAddress { get; private set; } = new("http://127.0.0.1/");

    /// <summary>The Range header of every request, or "" when it had none.</summary>
    public ConcurrentQueue<string> Ranges { get; } = new();

    public static TestFileServer Start(string folder)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(o => o.Listen(System.Net.IPAddress.Loopback, 0));
        var app = builder.Build();
        var server = new TestFileServer(app, folder);
        app.Use(async (context, next) =>
        {
            server.Ranges.Enqueue(context.Request.Headers.Range.ToString());
            await next(context).ConfigureAwait(false);
        });
        app.MapGet("/files/{name}", (string name) => server.Serve(name));
        app.MapGet("/cut/{name}", (string name, HttpContext context) => server.CutAsync(name, context));
        app.MapGet("/stall/{name}", (string name, HttpContext context) => server.StallAsync(name, context));
        app.MapGet("/slow/{name}", (string name, HttpContext context) => server.SlowAsync(name, context));
        app.Start(); // synchronous: test classes own an engine whose context would swallow continuations
        var address = app.Urls.First();
        server.BaseAddress = new Uri(address.EndsWith('/') ? address : address + "/");
        return server;
    }

    public Uri Url(string path) => new(BaseAddress, path);

    private IResult Serve(string name)
    {
        var path = Path.Combine(Folder, Path.GetFileName(name));
        if (!File.Exists(path))
            return Results.NotFound();
        var modified = new DateTimeOffset(File.GetLastWriteTimeUtc(path));
        return Results.File(path, "video/mp4", lastModified: modified, enableRangeProcessing: true);
    }

    private async Task CutAsync(string name, HttpContext context)
    {
        var bytes = await File.ReadAllBytesAsync(Path.Combine(Folder, Path.GetFileName(name))).ConfigureAwait(false);
        context.Response.ContentLength = bytes.Length;
        context.Response.Headers.AcceptRanges = "bytes";
        context.Response.Headers.LastModified = new DateTimeOffset(File.GetLastWriteTimeUtc(Path.Combine(Folder, name))).ToString("R");
        await context.Response.Body.WriteAsync(bytes.AsMemory(0, bytes.Length / 2)).ConfigureAwait(false);
        await context.Response.Body.FlushAsync().ConfigureAwait(false);
        // Give the client time to read what was sent: a reset arriving first would drop it unread.
        await Task.Delay(200).ConfigureAwait(false);
        context.Abort();
    }

    /// <summary>Sends half the file, then nothing more while the connection stays open.</summary>
    private async Task StallAsync(string name, HttpContext context)
    {
        var bytes = await File.ReadAllBytesAsync(Path.Combine(Folder, Path.GetFileName(name))).ConfigureAwait(false);
        context.Response.ContentLength = bytes.Length;
        await context.Response.Body.WriteAsync(bytes.AsMemory(0, bytes.Length / 2)).ConfigureAwait(false);
        await context.Response.Body.FlushAsync().ConfigureAwait(false);
        try
        {
            await Task.Delay(Timeout.Infinite, context.RequestAborted).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // The client gave up, as it should.
        }
    }

    /// <summary>Sends the file in small pieces with pauses, so a download of it takes a while.</summary>
    private async Task SlowAsync(string name, HttpContext context)
    {
        var bytes = await File.ReadAllBytesAsync(Path.Combine(Folder, Path.GetFileName(name))).ConfigureAwait(false);
        context.Response.ContentLength = bytes.Length;
        for (var offset = 0; offset < bytes.Length; offset += 4096)
        {
            await context.Response.Body.WriteAsync(bytes.AsMemory(offset, Math.Min(4096, bytes.Length - offset)), context.RequestAborted).ConfigureAwait(false);
            await context.Response.Body.FlushAsync(context.RequestAborted).ConfigureAwait(false);
            await Task.Delay(10, context.RequestAborted).ConfigureAwait(false);
        }
    }

    public void Dispose() => ((IDisposable)_app).Dispose();
}
