namespace ArCommon;

/// <summary>Everything a single-artist edition loads from its album file.</summary>
public sealed class AppDataFromServer
{
    public List<PhotoCardAlbum> albums { get; set; } = [];
}
