namespace Korvit;

/// <summary>
/// A request that ended with a network error (status 0) or an HTTP error status (4xx, 5xx). Carries the
/// status code, the error text and the response text, as every waiting task of the HTTP tools sees them.
/// </summary>
public sealed class WebRequestException : Exception
{
    private const int MessageTextLimit = 500;

    public WebRequestException(long statusCode, string error, string responseText, Exception? inner = null)
        : base(Describe(statusCode, error, responseText), inner)
    {
        StatusCode = statusCode;
        Error = error;
        ResponseText = responseText;
    }

    /// <summary>The HTTP status, or 0 when no answer arrived.</summary>
    public long StatusCode { get; }

    public string Error { get; }

    /// <summary>The body of the error answer; empty after a network error.</summary>
    public string ResponseText { get; }

    /// <summary>The text of an HTTP error status, such as "HTTP/1.1 404 Not Found".</summary>
    public static string StatusError(int statusCode, string? reason) => Platform.Net.DownloadException.StatusText(statusCode, reason);

    private static string Describe(long statusCode, string error, string responseText)
    {
        var shown = responseText.Length > MessageTextLimit ? responseText[..MessageTextLimit] + "…" : responseText;
        return $"{error} status({statusCode}) response({shown})";
    }
}
