using Korvit;
using Platform.Logging;
using Platform.Scenes;
using Platform.Tasks;

namespace Velora;

/// <summary>The catalogue edition's client of its API server (health check), published as <c>APP.Api</c>.</summary>
public sealed class ServerApi : Component
{
    /// <summary>Path of the health-check endpoint, appended to the server address.</summary>
    public const string HealthCheck = "/users/hello";

    private const string HealthyAnswer = "hello";

    private string _server = "";
    private bool _isServerOk;

    /// <summary>
    /// URL of the catalogue version file, fetched once on the first frame as a diagnostic; set by the
    /// scene from the catalogue address. Empty skips the request.
    /// </summary>
    public string VersionFileUrl { get; set; } = "";

    /// <summary>Result of the last health check that got a non-empty answer.</summary>
    public bool IsServerOk => _isServerOk;

    public string ServerAddress => _server;

    public void SetServerAddress(string value) => _server = value;

    /// <summary>Starts the health check and returns at once; <paramref name="onFinnish"/> gets the result unless the request fails.</summary>
    public void CheckServerHealthy(Action<bool>? onFinnish) => CheckServerHealthyAsync(onFinnish).Forget("ServerApi.CheckServerHealthy");

    protected override void OnFirstFrame()
    {
        if (VersionFileUrl.Length > 0)
            FetchVersionFileAsync().Forget("ServerApi diagnostic request");
    }

    private async Task CheckServerHealthyAsync(Action<bool>? onFinnish)
    {
        var text = await WebReqTools.RequestGetAsync(_server + HealthCheck);
        if (text.Length > 0)
            _isServerOk = text == HealthyAnswer;
        onFinnish?.Invoke(_isServerOk);
    }

    private async Task FetchVersionFileAsync()
    {
        var text = await WebReqTools.RequestGetAsync(VersionFileUrl);
        Log.Info("[Req] result: {0} ", text);
    }
}
