/*
 * Gives the shared data store its album names and target names through two overrides, and finds a
 * card's video address by searching the parsed server data.
 */
using ArCommon;
using Platform.Logging;

namespace Mirel;

/// <summary>The Mirel edition's data store: three albums of 7, 6 and 12 targets.</summary>
public sealed class RuntimeData : SingleArtistRuntimeData
{
    public static readonly string[] ALBUM_NAMES = ["brannet", "lumoss", "dravik"];
    public static readonly string[] brannet_images = TargetNames("brannet", 7);
    public static readonly string[] lumoss_images = TargetNames("lumoss", 6);
    public static readonly string[] dravix_images = TargetNames("dravik", 12);
    /// <summary>
    /// Lists the arrays in the order of ALBUM_NAMES, and stands below them because static fields
    /// initialise in textual order.
    /// </summary>
    public static readonly IReadOnlyList<string[]> ALBUM_IMAGES = [brannet_images, lumoss_images, dravix_images];

    protected override IReadOnlyList<string> AlbumNames => ALBUM_NAMES;

    protected override IReadOnlyList<string[]> AlbumImages => ALBUM_IMAGES;

    /// <summary>
    /// Scans album by album, so the first matching card wins; no data or no match gives an empty
    /// string.
    /// </summary>
    public override string GetVideoUrl(string imageName)
    {
        foreach (var album in DataFromServer?.albums ?? [])
        {
            foreach (var card in album.photoCards)
            {
                if (card.imageName == imageName)
                    return card.videoUrl;
            }
        }
        return "";
    }

    protected override void OnCardParsed(string imageName, string url) => Log.Info("Parsed imageName({0}) url({1}) ", imageName, url);
}
