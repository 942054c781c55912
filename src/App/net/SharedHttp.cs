using System.Net;

namespace Korvit;

/// <summary>
/// The one HTTP client of the app: every request of the HTTP tools and the cache file manager goes
/// through it, so connections are pooled. No overall timeout: a stalled transfer is caught by the
/// idle timeout of the caller instead, which lets long video downloads take as long as they need.
/// </summary>
internal static class SharedHttp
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
