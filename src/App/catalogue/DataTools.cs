using ArCommon;

namespace Mirel;

/// <summary>Lookups over the Mirel edition's album data.</summary>
public static class DataTools
{
    /// <summary>The video URL of the first card named <paramref name="imageName"/>, albums and cards in list order; "" when none.</summary>
    public static string GetVideoUrl(AppDataFromServer albums, string imageName)
    {
        foreach (var album in albums.albums)
        {
            foreach (var card in album.photoCards)
            {
                if (card.imageName == imageName)
                    return card.videoUrl;
            }
        }
        return "";
    }
}
