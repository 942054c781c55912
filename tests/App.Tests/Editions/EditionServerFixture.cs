/*
 * Prepares the content once, then serves it until disposal. InitializeAsync starts the server on a
 * temporary folder, writes the album files, and stores one encoded video and one photo under each
 * card's name. Server, Faults and AlbumUrl work only after that.
 */
using Content.Demo;
using Content.Media;
using Content.Server;
using OpenCvSharp;
using Platform.Media.Video;

namespace App.Tests.Editions;

/// <summary>
/// A real content server on 127.0.0.1 with fault injection, serving both editions' album files, a
/// real mp4 and a real photo for every card, laid out as the demo server lays them out.
/// </summary>
public sealed class EditionServerFixture : IAsyncLifetime
{
    public const int PhotoWidth = 60;
    public const int PhotoHeight = 90;
    public const int VideoWidth = 160;
    public const int VideoHeight = 240;

    public string Folder { get; } = Directory.CreateTempSubdirectory("edition-content-").FullName;

    public ContentServer Server { get; private set; } = null!;

    /// <summary>
    /// Never null once initialized, because the server is started with a ServerFaults.
    /// </summary>
    public ServerFaults Faults => Server.Faults!;

    public byte[] VideoBytes { get; private set; } = [];

    public string AlbumUrl(string edition) => AlbumFiles.Url(Server.BaseUrl, edition);

    /// <summary>
    /// A path on the server, not a full URL; this is the form Faults.Set takes.
    /// </summary>
    public string VideoPath(string edition, string imageName) => $"/{edition}/{imageName}.mp4";

    public async Task InitializeAsync()
    {
        Server = await ContentServer.StartAsync(Folder, faults: new ServerFaults());
        // Has to come before the card loop, which writes into the edition folders and does not
        // create them.
        AlbumFiles.Write(Folder);
        var video = Path.Combine(Folder, "video.mp4");
        await TestVideos.WriteAsync(video, new TestVideos.Options(VideoWidth, VideoHeight, Fps: 12, Seconds: 1), Ffmpeg.Find());
        VideoBytes = await File.ReadAllBytesAsync(video);
        // Mat takes rows before columns, so height comes first.
        using var photo = new Mat(PhotoHeight, PhotoWidth, MatType.CV_8UC3, new Scalar(40, 90, 200));
        Cv2.ImEncode(".png", photo, out var png);
        foreach (var (edition, albums, _) in DemoAlbums.Editions)
        {
            foreach (var card in albums.SelectMany(a => a.Cards))
            {
                await File.WriteAllBytesAsync(Path.Combine(Folder, edition, card.Name + ".mp4"), VideoBytes);
                await File.WriteAllBytesAsync(Path.Combine(Folder, edition, card.Name + ".png"), png);
            }
        }
    }

    public async Task DisposeAsync()
    {
        // The server stops before its folder is deleted.
        await Server.DisposeAsync();
        Directory.Delete(Folder, recursive: true);
    }
}
