using Content.Media;
using Platform.Media.Video;

namespace Platform.Media.Tests.Video;

/// <summary>
/// Generated mp4s shared by the video tests (written once per run into a fresh temporary folder):
/// frame-coded 160×120 at 30 fps, with and without an AAC track.
/// </summary>
public sealed class MediaFixture : IAsyncLifetime
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "photocard-media-" + Guid.NewGuid().ToString("N"));

    public Ffmpeg? Ffmpeg { get; } = Ffmpeg.Find();

    /// <summary>2 s, 60 frames, no sound.</summary>
    public string Silent => Path.Combine(Folder, "silent.mp4");

    /// <summary>2 s, 60 frames, one AAC track.</summary>
    public string WithSound => Path.Combine(Folder, "sound.mp4");

    /// <summary>Bytes that are no video at all, named like one.</summary>
    public string Corrupt => Path.Combine(Folder, "corrupt.mp4");

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Folder);
        await TestVideos.WriteAsync(Silent, new TestVideos.Options(), Ffmpeg);
        await TestVideos.WriteAsync(WithSound, new TestVideos.Options(WithSound: true), Ffmpeg);
        var junk = new byte[64 * 1024];
        new Random(7).NextBytes(junk);
        "ftypisom"u8.CopyTo(junk.AsSpan(4));
        await File.WriteAllBytesAsync(Corrupt, junk);
    }

    public Task DisposeAsync()
    {
        Directory.Delete(Folder, recursive: true);
        return Task.CompletedTask;
    }
}

[CollectionDefinition(Name)]
public sealed class MediaCollection : ICollectionFixture<MediaFixture>
{
    public const string Name = "media";
}
