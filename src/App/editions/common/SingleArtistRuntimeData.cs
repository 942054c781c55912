using System.Text.Json;
using System.Text.Json.Nodes;
using Korvit;
using Platform.Logging;
using Platform.Scenes;
using Platform.Tasks;

namespace ArCommon;

/// <summary>
/// The data store of a single-artist edition: the terms-of-use flag and the album file, which gives
/// every target of the edition's fixed tables its video URL. The album is fetched on the first frame;
/// when it does not load, the photo cache keeps empty maps, <see cref="AlbumError"/> says why and
/// <see cref="ReloadAlbum"/> tries again.
/// </summary>
public abstract class SingleArtistRuntimeData : Component, IEditionRuntimeData
{
    private AppConfig? _config;
    private ArAssetManager? _arAssetMgr;
    private Velora.CatalogueSource? _albumSource;
    private AppDataFromServer? _dataFromServer;
    private bool _termsOfUseAccepted;
    private Uri? _albumBase;

    /// <summary>Raised on the main thread whenever <see cref="AlbumState"/> changes.</summary>
    public event Action<AlbumLoadState>? AlbumStateChanged;

    /// <summary>The parsed album file; null until it has loaded.</summary>
    public AppDataFromServer? DataFromServer => _dataFromServer;

    public AlbumLoadState AlbumState { get; private set; }

    /// <summary>Why the last album load failed; empty otherwise.</summary>
    public string AlbumError { get; private set; } = "";

    public bool TermsOfUseAccepted
    {
        get => _termsOfUseAccepted;
        set
        {
            _termsOfUseAccepted = value;
            if (value)
                Engine.Preferences.SetInt(Consts.PREFS_TERMSOFUSE, 1);
        }
    }

    /// <summary>The edition's album names, in order.</summary>
    protected abstract IReadOnlyList<string> AlbumNames { get; }

    /// <summary>The image names of each album, in the order of <see cref="AlbumNames"/>.</summary>
    protected abstract IReadOnlyList<string[]> AlbumImages { get; }

    /// <summary>How far the host's preparation of the album's server is (0 to 1), and what it does.</summary>
    public (float Progress, string Activity) Preparation => _albumSource is { } source ? (source.Progress, source.Activity) : (1f, "");

    /// <summary>
    /// Wires the configuration and the photo cache, as the scene does; <paramref name="albumSource"/>,
    /// when given, sets <see cref="AppConfig.AlbumUrl"/> once the host knows it.
    /// </summary>
    public void Wire(AppConfig config, ArAssetManager arAssetMgr, Velora.CatalogueSource? albumSource = null) =>
        (_config, _arAssetMgr, _albumSource) = (config, arAssetMgr, albumSource);

    /// <summary>The album file's address, once the host has it ready; fails when the host could not prepare it.</summary>
    public async Task<string> AlbumUrlAsync()
    {
        if (_albumSource is { } source && _config is { } config)
            config.AlbumUrl = await source.Url;
        return _config?.AlbumUrl ?? "";
    }

    public void StartUpInit() => _termsOfUseAccepted = Engine.Preferences.HasKey(Consts.PREFS_TERMSOFUSE);

    /// <summary>Fetches and parses the album file again (the retry of a failed load).</summary>
    public void ReloadAlbum()
    {
        if (AlbumState != AlbumLoadState.Loading)
            LoadAlbumAsync().Forget("album loading");
    }

    public AppDataFromServer LoadFromServerJson(string json)
    {
        BeginParse();
        var result = new AppDataFromServer();
        if (JsonNode.Parse(json) is not JsonObject root)
            throw new AlbumFileException("the album file is not a JSON object");
        for (var i = 0; i < AlbumNames.Count; i++)
        {
            var album = new PhotoCardAlbum();
            var table = AlbumImages[i];
            if (root[AlbumNames[i]] is not JsonArray cards)
                throw new AlbumFileException($"the album file has no array \"{AlbumNames[i]}\"");
            if (cards.Count > table.Length)
                throw new AlbumFileException($"album \"{AlbumNames[i]}\" lists {cards.Count} cards, its table {table.Length}");
            for (var j = 0; j < cards.Count; j++)
            {
                if (cards[j] is not JsonObject element || element.Count == 0)
                    throw new AlbumFileException($"card {j + 1} of \"{AlbumNames[i]}\" is not an object with a member");
                var imageName = element.First().Key;
                if (element[table[j]] is not JsonValue value || value.GetValueKind() != JsonValueKind.String)
                    throw new AlbumFileException($"card {j + 1} of \"{AlbumNames[i]}\" has no URL string under \"{table[j]}\"");
                var url = Resolve(value.GetValue<string>());
                album.photoCards.Add(new PhotoCard { imageName = imageName, videoUrl = url });
                OnCardParsed(imageName, url);
            }
            result.albums.Add(album);
        }
        return result;
    }

    /// <summary>The video URL of an image from the last loaded album file, or the empty string.</summary>
    public abstract string GetVideoUrl(string imageName);

    protected override void OnFirstFrame() => ReloadAlbum();

    /// <summary>The image names of an album's fixed table: the album name, "_01_" and 01, 02, ….</summary>
    protected static string[] TargetNames(string album, int count) =>
        [.. Enumerable.Range(1, count).Select(i => $"{album}_01_{i:D2}")];

    /// <summary>Called when a parse starts, before any card.</summary>
    protected virtual void BeginParse()
    {
    }

    /// <summary>Called for every card read, in file order.</summary>
    protected virtual void OnCardParsed(string imageName, string url)
    {
    }

    /// <summary>A URL relative to the album file's address is taken from there, as a browser reads links.</summary>
    private string Resolve(string url) =>
        _albumBase is not null && Uri.TryCreate(_albumBase, url, out var absolute) ? absolute.AbsoluteUri : url;

    private async Task LoadAlbumAsync()
    {
        SetState(AlbumLoadState.Loading, "");
        var url = "";
        try
        {
            url = await AlbumUrlAsync();
            if (url.Length == 0)
                throw new AlbumFileException("no album address is set");
            var text = await WebReqTools.RequestGetAsync(url);
            _albumBase = Uri.TryCreate(url, UriKind.Absolute, out var albumUri) ? albumUri : null;
            var data = LoadFromServerJson(text);
            _dataFromServer = data;
            _arAssetMgr?.Initialize(data);
            SetState(AlbumLoadState.Loaded, "");
        }
        catch (Exception ex) when (ex is WebRequestException or AlbumFileException or JsonException or InvalidOperationException or IOException)
        {
            var reason = ex is WebRequestException web ? web.Error : ex.Message;
            Log.Error("Album file not loaded ({0}) url({1}) ", reason, url);
            SetState(AlbumLoadState.Failed, reason);
        }
    }

    private void SetState(AlbumLoadState state, string error)
    {
        AlbumState = state;
        AlbumError = error;
        AlbumStateChanged?.Invoke(state);
    }
}
