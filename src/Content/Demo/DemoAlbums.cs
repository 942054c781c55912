namespace Content.Demo;

/// <summary>
/// The fixed cards of the two single-artist editions, drawn like catalogue cards: Solenne's one album
/// of 11 and Mirel's three albums of 7, 6 and 12. Image names are the album name, "_01_" and a number.
/// </summary>
public static class DemoAlbums
{
    public static IReadOnlyList<DemoPackage> Solenne { get; } = [Album("solenne", "Solenne", 11, 140)];

    public static IReadOnlyList<DemoPackage> Mirel { get; } =
    [
        Album("brannet", "Brannet", 7, 5),
        Album("lumoss", "Lumoss", 6, 95),
        Album("dravik", "Dravik", 12, 170),
    ];

    /// <summary>Seconds of the landscape videos, long enough to seek in.</summary>
    public const double LandscapeSeconds = 15;

    /// <summary>Frame size of the landscape videos (16 : 9).</summary>
    public static readonly (int Width, int Height) LandscapeSize = (640, 360);

    /// <summary>The two Solenne cards whose videos play in the landscape player.</summary>
    public static bool IsLandscape(string imageName) => imageName is "solenne_01_10" or "solenne_01_11";

    /// <summary>Edition name, its albums, and the target handler its recognition archive attaches.</summary>
    public static IReadOnlyList<(string Edition, IReadOnlyList<DemoPackage> Albums, string Handler)> Editions { get; } =
        [("solenne", Solenne, "VufPhotoVideoSolenne"), ("mirel", Mirel, "VufPhotoVideo")];

    private static DemoPackage Album(string name, string artist, int count, int hue) =>
        new(name, artist, artist, "", Enumerable.Range(1, count).Select(i => new DemoCard($"{name}_01_{i:D2}", artist)).ToList())
        {
            Hue = hue,
        };
}
