using System.Text.Json;
using System.Text.Json.Nodes;

namespace Content.Demo;

/// <summary>
/// Writes the album file of each single-artist edition: one object with an array per album, each
/// element one member (image name → video URL), in the albums' fixed order. The URLs are relative to
/// the album file (the videos, card photos and the recognition archive lie beside it), so the same
/// bytes serve on any host and port.
/// </summary>
public static class AlbumFiles
{
    public const string FileName = "album.json";

    private static readonly JsonSerializerOptions _options = new() { WriteIndented = true };

    /// <summary>The album file's address of <paramref name="edition"/> on a server at <paramref name="baseUrl"/>.</summary>
    public static string Url(string baseUrl, string edition) => $"{baseUrl.TrimEnd('/')}/{edition}/{FileName}";

    public static void Write(string folder)
    {
        foreach (var (edition, albums, _) in DemoAlbums.Editions)
        {
            var root = new JsonObject();
            foreach (var album in albums)
            {
                root[album.Name] = new JsonArray(album.Cards
                    .Select(card => (JsonNode)new JsonObject { [card.Name] = card.Name + ".mp4" })
                    .ToArray());
            }
            Directory.CreateDirectory(Path.Combine(folder, edition));
            File.WriteAllText(Path.Combine(folder, edition, FileName), root.ToJsonString(_options));
        }
    }
}
