using System.Net;

namespace Platform.Net;

/// <summary>
/// The one HTTP client of the program: every request and download goes through it, so connections are
/// pooled. No overall timeout: a stalled transfer is caught by the idle watchdog instead, which lets a
/// long video download take as long as it needs while bytes keep coming.
/// </summary>
public static class SharedHttp
{
    public static HttpClient Client { get; } = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };
}
