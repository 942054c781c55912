namespace Velora;

/// <summary>One photo card. Its <see cref="name"/> is its target name, the base name of its files and its lookup key.</summary>
public sealed class CardDto
{
    public const string circle = "circle";
    public const string rectangle = "rectangle";

    public int id { get; set; }

    public string name { get; set => field = value ?? ""; } = "";

    public string targetImage { get; set => field = value ?? ""; } = "";

    /// <summary>Optional full URL of the card's video; when empty the URL is derived from the package.</summary>
    public string video { get; set => field = value ?? ""; } = "";

    /// <summary>Name of the person on the card; may be empty.</summary>
    public string playerName { get; set => field = value ?? ""; } = "";

    /// <summary>The card's own surface settings; after the catalogue load, its effective shape.</summary>
    public VideoShape videoShape { get; set => field = value ?? new VideoShape(); } = new();
}
