using System.Globalization;

namespace Platform.Net;

/// <summary>A download that did not complete: a network error, an error status, a short body or an idle timeout.</summary>
public sealed class DownloadException(string message, int statusCode = 0, Exception? inner = null) : Exception(message, inner)
{
    /// <summary>The HTTP status of the answer, or 0 when none came (or it was not the failure).</summary>
    public int StatusCode { get; } = statusCode;

    /// <summary>The text of an HTTP error status, such as "HTTP/1.1 404 Not Found".</summary>
    public static string StatusText(int statusCode, string? reason) =>
        "HTTP/1.1 " + statusCode.ToString(CultureInfo.InvariantCulture) + " " + reason;

    /// <summary>Why a transfer that went silent failed.</summary>
    public static string IdleText(double seconds) =>
        "Request timeout: no data for " + seconds.ToString(CultureInfo.InvariantCulture) + " s";
}
