using ArCommon;

namespace Solenne;

/// <summary>The Solenne edition's data store: one album of 11 targets, and its own music switch.</summary>
public sealed class RuntimeData : SingleArtistRuntimeData
{
    public static readonly string[] ALBUM_NAMES = ["solenne"];
    public static readonly string[] solenne_images = TargetNames("solenne", 11);
    public static readonly IReadOnlyList<string[]> ALBUM_IMAGES = [solenne_images];

    private Dictionary<string, string> _imageVideoUrlMap = [];
    private bool _bgmEnabled = true;

    /// <summary>The background-music switch, set when the scene is built.</summary>
    public bool BgmEnabled { get => _bgmEnabled; set => _bgmEnabled = value; }

    protected override IReadOnlyList<string> AlbumNames => ALBUM_NAMES;

    protected override IReadOnlyList<string[]> AlbumImages => ALBUM_IMAGES;

    public override string GetVideoUrl(string imageName) => _imageVideoUrlMap.GetValueOrDefault(imageName, "");

    protected override void BeginParse() => _imageVideoUrlMap = [];

    protected override void OnCardParsed(string imageName, string url)
    {
        if (!_imageVideoUrlMap.TryAdd(imageName, url))
            throw new AlbumFileException($"image name {imageName} occurs more than once");
    }
}
