namespace ArCommon;

/// <summary>One album of targets of a single-artist edition.</summary>
public sealed class PhotoCardAlbum
{
    public string title { get; set; } = "";

    public List<PhotoCard> photoCards { get; set; } = [];
}
