using Platform.Graphics;

namespace ArCommon;

/// <summary>One album's display data: its title, description and card photos in card order.</summary>
public sealed class PhotoSprites
{
    public string title { get; set; } = "";

    public string albumDesc { get; set; } = "";

    public Texture[] sprites { get; set; } = [];
}
