namespace Content.Demo;

/// <summary>One package of the demo catalogue, with everything the generator needs to make its files.</summary>
public sealed record DemoPackage(
    string Name,
    string Title,
    string Artist,
    string ExploreDescription,
    IReadOnlyList<DemoCard> Cards)
{
    public bool HasLowQualityVideos { get; init; }

    /// <summary>2: offered card by card, with pictures under "cards/" too.</summary>
    public int DownloadUnit { get; init; } = 1;

    public DemoShape Shape { get; init; } = DemoShape.FullCard;

    /// <summary>Cards that bring a surface of their own, by card name.</summary>
    public IReadOnlyDictionary<string, DemoShape> CardShapes { get; init; } = new Dictionary<string, DemoShape>();

    /// <summary>Combo video base name → the cards of the row, left to right.</summary>
    public IReadOnlyList<(string File, IReadOnlyList<string> Cards)> Combos { get; init; } = [];

    /// <summary>Hue (0–180, as OpenCV counts it) the package's art is built around.</summary>
    public int Hue { get; init; }

    public string CoverFile => Name + "_cover.png";
}
