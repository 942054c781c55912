namespace Velora;

/// <summary>
/// Where the catalogue server is, possibly not known yet: the host may still be preparing it (the
/// demo catalogue is generated on first use). Progress is reported from any thread.
/// </summary>
public sealed class CatalogueSource(Task<string> url)
{
    private volatile string _activity = "";
    private float _progress;

    /// <summary>The base URL, once the server is ready; a failed task says why there is none.</summary>
    public Task<string> Url { get; } = url;

    /// <summary>How far the preparation is, 0 to 1.</summary>
    public float Progress => Volatile.Read(ref _progress);

    public string Activity => _activity;

    public static CatalogueSource Fixed(string url)
    {
        var source = new CatalogueSource(Task.FromResult(url));
        source.Report(1f, "");
        return source;
    }

    public void Report(float fraction, string activity)
    {
        _activity = activity;
        Volatile.Write(ref _progress, fraction);
    }
}
