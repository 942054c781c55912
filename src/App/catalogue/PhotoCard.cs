namespace ArCommon;

/// <summary>One target of a single-artist edition and the URL of its video.</summary>
public sealed class PhotoCard
{
    public string imageName { get; set; } = "";

    public string videoUrl { get; set; } = "";
}
