using Content.Media;
using Platform.Media.Video;

namespace App.Tests.Editions;

/// <summary>
/// Frame-coded mp4s shared by the single-artist AR tests, written once per run into a fresh folder:
/// a 20 s one at 10 fps (160 × 120) for the players, and a 2 s one for the cards.
/// </summary>
public sealed class EditionVideos : IAsyncLifetime
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "photocard-edition-videos-" + Guid.NewGuid().ToString("N"));

    public Ffmpeg? Ffmpeg { get; } = Ffmpeg.Find();

    /// <summary>20 s, 200 frames, 160 × 120.</summary>
    public string Long => Path.Combine(Folder, "long.mp4");

    /// <summary>2 s, 60 frames at 30 fps, 160 × 120.</summary>
    public string Short => Path.Combine(Folder, "short.mp4");

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Folder);
        await TestVideos.WriteAsync(Long, new TestVideos.Options(Fps: 10, Seconds: 20), Ffmpeg);
        await TestVideos.WriteAsync(Short, new TestVideos.Options(), Ffmpeg);
    }

    public Task DisposeAsync()
    {
        Directory.Delete(Folder, recursive: true);
        return Task.CompletedTask;
    }
}

[CollectionDefinition(Name)]
public sealed class EditionVideoCollection : ICollectionFixture<EditionVideos>
{
    public const string Name = "edition videos";
}
