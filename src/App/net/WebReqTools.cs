using System.Text;
using Platform.Graphics;
using Platform.Logging;

namespace Korvit;

/// <summary>
/// The toolkit's HTTP helpers. Each operation is a task that resumes on the main thread; a network
/// error or an HTTP error status fails it with a <see cref="WebRequestException"/>. All go through one
/// shared client. Besides the caller's own waiting, a request fails when no byte arrived for
/// <see cref="IdleTimeoutSeconds"/>, so a stalled server cannot hold a waiting screen forever.
/// </summary>
public static class WebReqTools
{
    private const string JsonType = "application/json";

    /// <summary>When true, the four text operations log each request and response.</summary>
    public static bool LoggerEnabled { get; set; } = true;

    /// <summary>Seconds of unscaled time without any received byte after which a transfer fails (also downloads).</summary>
    public static double IdleTimeoutSeconds { get; set; } = 30;


    public static async Task<string> RequestGetAsync(string url)
    {
        if (LoggerEnabled)
            Log.Info("-- [REQ Get]→url({0}) ", url);
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        var text = BufferedRequest.Text(await BufferedRequest.SendAsync(request));
        if (LoggerEnabled)
            Log.Info("-- [RES Get]→{0} ", text);
        return text;
    }

    /// <summary>GET with a JSON body; the pairs are appended as "?k=v&amp;k=v" exactly as given, without escaping.</summary>
    public static async Task<string> RequestGetQuery(string url, Dictionary<string, string>? queries, string jsonData)
    {
        var finalUrl = queries is { Count: > 0 }
            ? url + "?" + string.Join("&", queries.Select(pair => pair.Key + "=" + pair.Value))
            : url;
        if (LoggerEnabled)
            Log.Info("-- [REQ Get]→url({0}) json({1})  ", finalUrl, jsonData);
        using var request = JsonRequest(HttpMethod.Get, finalUrl, jsonData);
        var text = BufferedRequest.Text(await BufferedRequest.SendAsync(request));
        if (LoggerEnabled)
            Log.Info("-- [RES Get]→{0} ", text);
        return text;
    }

    /// <summary>Sends <paramref name="jsonData"/> with any HTTP verb; logged as a post whatever the verb.</summary>
    public static Task<string> RequestJson(string method, string url, string jsonData) =>
        SendJsonAsync(new HttpMethod(method), url, jsonData);

    public static Task<string> RequestPostJson(string url, string jsonData) => SendJsonAsync(HttpMethod.Post, url, jsonData);

    /// <summary>The picture at <paramref name="url"/>; bytes that are not a picture give a visible placeholder. No log lines.</summary>
    public static async Task<Texture> GetRemoteTextureAsync(string url)
    {
        // The engine is taken before the wait: the request may end after this run's engine is gone.
        var engine = RunningEngine.Current;
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        var bytes = await BufferedRequest.SendAsync(request);
        return await PictureLoader.DecodeAsync(engine, bytes);
    }

    /// <summary>The raw bytes of <paramref name="url"/>; no log lines.</summary>
    public static async Task<byte[]> DownloadFileAsync(string url)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        return await BufferedRequest.SendAsync(request);
    }

    /// <summary>A POST/verb request with the UTF-8 bytes of <paramref name="jsonData"/> and "Content-Type" "application/json".</summary>
    internal static HttpRequestMessage JsonRequest(HttpMethod method, string url, string jsonData)
    {
        var request = new HttpRequestMessage(method, url);
        var body = new ByteArrayContent(Encoding.UTF8.GetBytes(jsonData));
        body.Headers.TryAddWithoutValidation("Content-Type", JsonType);
        request.Content = body;
        return request;
    }

    private static async Task<string> SendJsonAsync(HttpMethod method, string url, string jsonData)
    {
        if (LoggerEnabled)
            Log.Info("-- [REQ Post]→url({0}) json({1})  ", url, jsonData);
        using var request = JsonRequest(method, url, jsonData);
        var text = BufferedRequest.Text(await BufferedRequest.SendAsync(request));
        if (LoggerEnabled)
            Log.Info("-- [RES Post]→{0} ", text);
        return text;
    }
}
