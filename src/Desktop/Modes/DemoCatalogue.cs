using Content.Demo;
using Content.Server;
using Platform.Logging;

namespace Desktop.Modes;

/// <summary>
/// The catalogue the app talks to when none is given: the generated demo content, served by the
/// embedded server on a fixed loopback port (the catalogue files name their media by absolute URL,
/// and the app keeps its copy of the catalogue across runs, so the address must stay the same).
/// When the port already serves this demo catalogue (another running edition), that server is used.
/// </summary>
public sealed class DemoCatalogue : IAsyncDisposable
{
    public const int DefaultPort = 47800;

    private readonly ContentServer? _server;
    private readonly string? _addressed;

    private DemoCatalogue(string baseUrl, ContentServer? server, string? addressed = null)
    {
        BaseUrl = baseUrl;
        _server = server;
        _addressed = addressed;
    }

    public string BaseUrl { get; }

    public static async Task<DemoCatalogue> StartAsync(int port, IProgress<DemoProgress>? progress)
    {
        var folder = DemoContentGenerator.DefaultFolder;
        await DemoContentGenerator.EnsureAsync(folder, progress).ConfigureAwait(false);
        var baseUrl = $"http://127.0.0.1:{port}";
        // The catalogue files name the server's address: they are written per port, so that servers on
        // other ports (another edition running, a test) never rewrite the addresses this one hands out.
        var addressed = Path.Combine(Path.GetDirectoryName(folder)!, Path.GetFileName(folder) + "-port-" + port);
        Directory.CreateDirectory(addressed);
        CatalogueFiles.Write(addressed, baseUrl, DemoContentGenerator.ContentVersion);
        try
        {
            var server = await ContentServer.StartAsync(folder, port, overlay: addressed).ConfigureAwait(false);
            Log.Info("Demo catalogue served at {0}", server.BaseUrl);
            return new DemoCatalogue(server.BaseUrl, server, addressed);
        }
        catch (IOException ex)
        {
            if (!await ServesDemoAsync(baseUrl).ConfigureAwait(false))
                throw new IOException($"Port {port} is taken by another program; start with --demo-port P or --catalogue-url URL", ex);
            Log.Info("Demo catalogue already served at {0}", baseUrl);
            return new DemoCatalogue(baseUrl, null);
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (_server is null)
            return;
        await _server.DisposeAsync().ConfigureAwait(false);
        try
        {
            Directory.Delete(_addressed!, recursive: true);
        }
        catch (IOException)
        {
            // Another run on this port may have it open; it is rewritten at the next start anyway.
        }
    }

    private static async Task<bool> ServesDemoAsync(string baseUrl)
    {
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        try
        {
            var answer = await client.GetStringAsync(baseUrl + ContentServer.HealthPath).ConfigureAwait(false);
            var version = await client.GetStringAsync(baseUrl + "/" + CatalogueFiles.VersionFileName).ConfigureAwait(false);
            return answer == ContentServer.HealthAnswer && version.Contains(baseUrl, StringComparison.Ordinal);
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }
}
