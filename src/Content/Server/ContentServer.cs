using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;
using Microsoft.Net.Http.Headers;

namespace Content.Server;

/// <summary>
/// The embedded catalogue, media and API server: a content folder served as static files (ranges,
/// ETags, content types) plus the health check <c>/users/hello</c>, on Kestrel, bound to 127.0.0.1.
/// Started in-process by the app, by tests and by <c>./run serve</c>. With a <see cref="ServerFaults"/>
/// it runs in test mode and answers faulty paths with their fault.
/// </summary>
public sealed class ContentServer : IAsyncDisposable
{
    public const string HealthPath = "/users/hello";
    public const string HealthAnswer = "hello";

    /// <summary>Type of files without a known extension, such as the packages' recognition archives.</summary>
    public const string DefaultContentType = "application/octet-stream";

    private readonly WebApplication _app;
    private readonly ContainedFileProvider _files;
    private readonly ContainedFileProvider? _overlayFiles;

    private ContentServer(WebApplication app, ContainedFileProvider files, ContainedFileProvider? overlayFiles, string folder, int port, ServerFaults? faults)
    {
        _app = app;
        _files = files;
        _overlayFiles = overlayFiles;
        Folder = folder;
        Port = port;
        Faults = faults;
    }

    /// <summary>"http://127.0.0.1:PORT", without a trailing "/".</summary>
    public string BaseUrl => "http://127.0.0.1:" + Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public int Port { get; }

    public string Folder { get; }

    /// <summary>The fault switches in test mode; null for a normal server.</summary>
    public ServerFaults? Faults { get; }

    /// <summary>
    /// Starts serving <paramref name="folder"/> on 127.0.0.1. Port 0 picks a free port; read it from
    /// <see cref="Port"/> or <see cref="BaseUrl"/>. Files in <paramref name="overlay"/>, if given, are
    /// served in place of the folder's own (files that name this server's address, say).
    /// </summary>
    public static async Task<ContentServer> StartAsync(string folder, int port = 0, ServerFaults? faults = null, string? overlay = null)
    {
        var root = Path.GetFullPath(folder);
        if (!Directory.Exists(root))
            throw new DirectoryNotFoundException("content folder not found: " + root);
        if (overlay is not null && !Directory.Exists(overlay))
            throw new DirectoryNotFoundException("overlay folder not found: " + overlay);

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = root });
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(options => options.Listen(IPAddress.Loopback, port));

        var app = builder.Build();
        var rootFiles = new ContainedFileProvider(root);
        var overlayFiles = overlay is null ? null : new ContainedFileProvider(Path.GetFullPath(overlay));
        IFileProvider files = overlayFiles is null ? rootFiles : new CompositeFileProvider(overlayFiles, rootFiles);
        var types = new FileExtensionContentTypeProvider();
        if (faults is not null)
        {
            FaultControl.Map(app, faults);
            app.UseMiddleware<FaultMiddleware>(faults, files, types);
        }
        app.Use(IgnoreUnknownRangeUnits);
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = files,
            ContentTypeProvider = types,
            ServeUnknownFileTypes = true,
            DefaultContentType = DefaultContentType,
        });
        app.MapMethods(HealthPath, [HttpMethods.Get, HttpMethods.Head], () => HealthAnswer);

        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!
            .Addresses.First();
        return new ContentServer(app, rootFiles, overlayFiles, root, new Uri(address).Port, faults);
    }

    public async Task StopAsync()
    {
        using var stopping = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        await _app.StopAsync(stopping.Token);
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        await _app.DisposeAsync();
        _files.Dispose();
        _overlayFiles?.Dispose();
    }

    /// <summary>A range in any unit but bytes is ignored, so the whole file is sent.</summary>
    private static Task IgnoreUnknownRangeUnits(HttpContext context, RequestDelegate next)
    {
        var range = context.Request.Headers.Range.ToString();
        if (range.Length > 0 && !range.TrimStart().StartsWith("bytes=", StringComparison.OrdinalIgnoreCase))
            context.Request.Headers.Remove(HeaderNames.Range);
        return next(context);
    }
}
