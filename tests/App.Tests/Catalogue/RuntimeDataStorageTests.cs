/*
 * Checks what runtime data does with package files on disk: which URLs it lists, when a package
 * counts as downloaded, which path plays, and how deleting and picture loading behave. xUnit
 * builds a new instance per test, so each starts with its own scene and a fresh two-package
 * catalogue set by the constructor. Tests put files under the scene's data folder, call the
 * runtime data, then step the headless host until background work has reported back. The nested
 * decoder holds picture decoding at a gate, to show that frames go on meanwhile.
 */
using Platform.Graphics;
using Platform.Media.Pictures;
using Velora;

namespace App.Tests.Catalogue;

public sealed class RuntimeDataStorageTests : IDisposable
{
    private const string Base = "http://127.0.0.1:9";
    private readonly CatalogueScene _scene = new(Base);

    /// <summary>
    /// The scene field is initialised before this body runs, so Data can already be used here.
    /// </summary>
    public RuntimeDataStorageTests() => Data.SetAlbumData(TestCatalogue.Make(Base));

    public void Dispose() => _scene.Dispose();

    private RuntimeData Data => _scene.Data;

    /// <summary>
    /// With low-quality videos: 1 archive, 2 combos and 3 cards with two videos each (10), and 3
    /// card pictures make 14. Without them the five low-quality videos drop out, which leaves 9.
    /// The cover picture is not counted.
    /// </summary>
    [Theory]
    [InlineData(true, 14)]
    [InlineData(false, 9)]
    public void A_whole_package_download_lists_archive_combos_cards_and_pictures(bool lowQuality, int count)
    {
        var data = TestCatalogue.Make(Base);
        data.packages[0].hasLowQualityVideos = lowQuality;
        Data.SetAlbumData(data);
        var urls = Data.GetDownloadUrlsInPackage("combos");
        Assert.Equal(count, urls.Count);
        Assert.Equal(Base + "/bundles/Android/combos", urls[0]);
        Assert.Equal(Base + "/packages/combos/pair.mp4", urls[1]);
        Assert.Equal(Base + "/packages/combos/c3.png", urls[^1]);
    }

    /// <summary>
    /// The catalogue offers low-quality videos and card pictures for this package, yet it is
    /// complete without either. One file is enough for ExistsFilesInPackage, while completeness
    /// stays false until the sixth is written.
    /// </summary>
    [Fact]
    public void A_package_is_complete_with_archive_and_videos_only()
    {
        string[] needed = ["combos", "pair.mp4", "trio.mp4", "c1.mp4", "c2.mp4", "c3.mp4"];
        Assert.False(Data.ExistsFilesInPackage("combos"));
        foreach (var name in needed)
        {
            Assert.False(Data.CompletedPackagedDownload("combos"));
            _scene.WriteLocal("combos/" + name, "x");
            Assert.True(Data.ExistsFilesInPackage("combos"));
        }
        Assert.True(Data.CompletedPackagedDownload("combos"));
        Assert.Equal(["combos"], Data.GetDownloadedPackages());
    }

    /// <summary>
    /// Card c2 is in pair and trio, so both videos are candidates in both qualities. Only trio.mp4
    /// is on disk, so it drops out even with checkInLocal false, and three of the four URLs remain.
    /// </summary>
    [Fact]
    public void Combo_videos_of_a_card_in_two_combos_are_listed_when_missing()
    {
        _scene.WriteLocal("combos/trio.mp4", "x");
        var output = new List<string>();
        Data.GetDownloadsComboVideos("combos", "c2", output, checkInLocal: false);
        Assert.Equal([Base + "/packages/combos/pair.mp4", Base + "/packages/combos/pair_low.mp4", Base + "/packages/combos/trio_low.mp4"], output);
    }

    /// <summary>
    /// An empty string means there is no cached file in the quality asked for, even though the
    /// other quality is on disk.
    /// </summary>
    [Fact]
    public void The_low_quality_path_never_falls_back_to_the_normal_video()
    {
        _scene.WriteLocal("combos/c1.mp4", "x");
        Assert.Equal("", Data.GetCachedVideoPathForPlay("combos", "c1", isLowQuality: true));
        Assert.Equal(Path.Combine(_scene.DataDir, "combos", "c1.mp4"), Data.GetCachedVideoPathForPlay("combos", "c1", isLowQuality: false));
    }

    [Fact]
    public void Deleting_a_package_removes_its_folder_off_the_main_thread_then_calls_back()
    {
        var called = 0;
        // Nothing is on disk for the package yet, so the callback comes before the call returns,
        // with no frame run.
        Data.DeletePackage("plain", () => called++);
        Assert.Equal(1, called);

        _scene.WriteLocal("plain/p1.mp4", "x");
        _scene.WriteLocal("plain/cards/p1.jpg", "x");
        Data.DeletePackage("plain", () => called++);
        // With a folder to remove, the callback needs frames to arrive, and by then the folder
        // must be gone.
        Assert.True(_scene.Host.RunUntil(() => called == 2, 5));
        Assert.False(Directory.Exists(Path.Combine(_scene.DataDir, "plain")));
    }

    [Fact]
    public void Card_pictures_load_once_and_a_broken_one_shows_a_placeholder()
    {
        // WritePicture stores PNG bytes under a .jpg name here, so loading has to go by the
        // content and not the extension.
        WritePicture("plain/p1.jpg", Colour(255, 0, 0));
        _scene.WriteLocal("plain/p2.jpg", "not a picture");
        var finished = 0;
        Data.DownloadIndividualCardImages("combos", () => finished++); // a whole package: nothing at all
        Assert.Equal(0, finished);

        Data.LoadCardTexture("plain", "p1");
        Data.LoadCardTexture("plain", "p2");
        var last = Data.LoadCardTextureAsync("plain", "p3");
        // Waiting for the p3 task as well as the two entries matters: otherwise the check that p3
        // has no entry could pass merely because its load was still running.
        Assert.True(_scene.Host.RunUntil(() => last.IsCompleted && Data.CardTextures.Count == 2, 5));
        Assert.Equal(1f, Data.CardTextures["p1"].GetPixel(0, 0).R, 2);
        Assert.Equal("placeholder", Data.CardTextures["p2"].Name);
        Assert.False(Data.CardTextures.ContainsKey("p3"));
    }

    [Fact]
    public void Covers_stay_loaded_across_catalogue_loads()
    {
        // Before its cover is loaded, a package answers with a named placeholder, not null.
        Assert.Equal("cover-placeholder", Data.GetPackageTexture("combos").Name);
        WritePicture("combos_cover.png", Colour(0, 0, 255));
        Data.DownloadPackageImages();
        Assert.True(_scene.Host.RunUntil(() => Data.IsPackageTextureLoaded("combos"), 5));
        var cover = Data.GetPackageTexture("combos");
        Assert.Equal(1f, cover.GetPixel(1, 1).B, 2);

        Data.SetAlbumData(TestCatalogue.Make(Base));
        // Setting a catalogue again must keep the very same texture object, not load an equal one.
        Assert.Same(cover, Data.GetPackageTexture("combos"));
    }

    [Fact]
    public void Pictures_are_decoded_off_the_main_thread_while_frames_go_on()
    {
        WritePicture("combos_cover.png", Colour(0, 0, 255));
        WritePicture("plain/p1.jpg", Colour(255, 0, 0));
        using var gate = new ManualResetEventSlim();
        var decoder = new GatedDecoder(gate);
        // The decoder has to be swapped in before the downloads start, or they could decode with
        // the default one and pass the gate.
        _scene.Host.Engine.Pictures = decoder;
        var mainThread = Environment.CurrentManagedThreadId;
        var cardsDone = 0;

        Data.DownloadPackageImages();
        Data.DownloadIndividualCardImages("plain", () => cardsDone++);
        var frame = _scene.Host.Engine.Time.FrameCount;
        // The gate is still shut, so five frames must pass with neither the cover nor the cards
        // reported as done.
        _scene.Host.Step(5);
        Assert.Equal(frame + 5, _scene.Host.Engine.Time.FrameCount);
        Assert.False(Data.IsPackageTextureLoaded("combos"));
        Assert.Equal(0, cardsDone);

        gate.Set();
        // Only p1 has a picture on disk, yet the callback still comes, and once: missing pictures
        // do not hold it back.
        Assert.True(_scene.Host.RunUntil(() => cardsDone == 1 && Data.IsPackageTextureLoaded("combos"), 5));
        Assert.True(Data.CardTextures.ContainsKey("p1"));
        Assert.NotEmpty(decoder.Threads);
        Assert.DoesNotContain(mainThread, decoder.Threads);
    }

    /// <summary>Decodes only once the gate opens (or after two seconds), and notes the threads it ran on.</summary>
    private sealed class GatedDecoder(ManualResetEventSlim gate) : IPictureDecoder
    {
        private readonly MediaPictureDecoder _inner = new();

        /// <summary>
        /// Cover and card decodes may overlap on different threads, so the list must take
        /// concurrent adds.
        /// </summary>
        public System.Collections.Concurrent.ConcurrentBag<int> Threads { get; } = [];

        public Texture? Decode(ReadOnlySpan<byte> bytes)
        {
            Threads.Add(Environment.CurrentManagedThreadId);
            // The limit keeps a decode on the main thread from hanging the test forever; the
            // thread check then fails instead.
            gate.Wait(TimeSpan.FromSeconds(2));
            return _inner.Decode(bytes);
        }
    }

    private static Texture Colour(byte r, byte g, byte b)
    {
        // A small single-colour texture lets a test check one pixel: 255 becomes 1.0 in its
        // channel.
        var texture = new Texture(4, 4);
        texture.Fill(new Color(r / 255f, g / 255f, b / 255f));
        return texture;
    }

    private void WritePicture(string relativePath, Texture picture)
    {
        var path = Path.Combine(_scene.DataDir, relativePath);
        // The relative path may name a package folder that does not exist yet, and writing the
        // file would fail without it.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, PictureCodec.EncodePng(picture));
    }
}
