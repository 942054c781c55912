/*
 * Boots the menu scene for UI tests and gives them the helpers to drive it. The constructor puts
 * files and catalogue on the content server before loading the scene, because the scene syncs from
 * that server once the intro has run. Time moves only when the host is stepped or run, so the
 * helpers advance frames after each action and tests assert on the result. The server comes from
 * the caller and outlives this object, while the host and the log capture are disposed here.
 * Logging, the window manager and the runtime data are reached through statics, so two worlds
 * should not be alive together.
 */
using System.Text;
using App.Tests.Net;
using AppScenes;
using Korvit;
using Platform.Graphics;
using Platform.Hosting;
using Platform.Logging;
using Platform.Media.Pictures;
using Platform.Scenes;
using Velora;

namespace App.Tests.Screens;

/// <summary>
/// The catalogue edition's menu scene, headless, against a real content server on 127.0.0.1 that
/// serves a small catalogue with real pictures: "aurora" (whole, low quality, a combo), "garden"
/// (whole, Korean title and artist), "letters" (card by card, a combo) and "wide" (whole, landscape shape).
/// </summary>
internal sealed class MenuWorld : IDisposable
{
    /// <summary>
    /// Size of a full-quality video, 262144 bytes; the low-quality variant is served at half that,
    /// 131072. Tests also use it to place a cut inside a transfer and to check that a file arrived
    /// whole.
    /// </summary>
    public const int VideoBytes = 256 * 1024;

    private readonly ServerFixture _server;

    public MenuWorld(ServerFixture server, bool startMenu = true, string? dataDir = null)
    {
        _server = server;
        // A test class shares one server among its tests, so faults set by an earlier test must go
        // before this world's first request.
        server.Faults.ClearAll();
        var catalogue = Catalogue(server.Server.BaseUrl);
        ServeFiles(server, catalogue);
        Publish(server, 1, catalogue);
        Log.ConsoleEnabled = false;
        UiManager.ReservedWindowId = 0;
        // Capturing starts before the host exists, so messages logged while the scene is built can
        // be asserted too.
        Logs = Log.Capture();
        Host = new HeadlessHost(dataDir).WithPictures();
        var settings = new EditionSettings(CatalogueSource.Fixed(server.Server.BaseUrl));
        Host.Engine.Scenes.Register(0, VeloraMenuScene.Name, scene => VeloraMenuScene.Build(scene, settings));
        Host.Engine.Scenes.Load(0);
        Host.Step(2);
        if (startMenu)
        {
            Host.Run(MainSceneLogic.IntroSeconds + 0.1);
            // Waiting for either end state lets a failed sync stop here at once; the next assert
            // then reports the state itself instead of a timeout.
            Assert.True(Host.RunUntil(() => Data.SyncState is CatalogueSyncState.Ready or CatalogueSyncState.Failed));
            Assert.Equal(CatalogueSyncState.Ready, Data.SyncState);
            Assert.True(Host.RunUntil(() => Data.IsPackageTextureLoaded("aurora")));
            // Covers are read off the main thread; the cover overlay goes once all of them are in.
            Assert.True(Host.RunUntil(() => UiManager.Current?.LoadingWindow is not { SceneObject.ActiveSelf: true }));
            Host.Step(2);
        }
    }

    public HeadlessHost Host { get; }

    public LogCapture Logs { get; }

    /// <summary>
    /// Read from the static on each access, so it follows whatever the loaded scene has put there.
    /// </summary>
    public RuntimeData Data => APP.Data;

    public UiManager Manager => UiManager.Current!;

    public string DataDir => Host.DataDir;

    /// <summary>
    /// The enum's number is the index into the manager's windows. Asking for the wrong type throws
    /// an InvalidCastException, while an empty slot comes back as null despite the annotation.
    /// </summary>
    public T Window<T>(PageViews id)
        where T : BaseWindow => (T)Manager.Windows[(int)id]!;

    public SceneObject Find(string path) => Host.Engine.Scenes.Find(path) ?? throw new InvalidOperationException("nothing at " + path);

    /// <summary>
    /// Passes the optional parameter to the page, for example a package name for the info page,
    /// then runs 0.4 s so the page can settle before the test looks at it.
    /// </summary>
    public void Open(PageViews id, object? param = null)
    {
        Manager.OpenWindow((int)id, param);
        Host.Run(0.4);
    }

    /// <summary>
    /// Invokes the handler directly instead of simulating a pointer, so visibility has to be
    /// asserted first: a hidden button would otherwise respond as well. One frame follows for the
    /// handler's effects.
    /// </summary>
    public void Click(Platform.Ui.Button? button)
    {
        Assert.NotNull(button);
        Assert.True(button.SceneObject.ActiveInHierarchy, button.SceneObject.Path + " is not shown");
        button.OnClick.Invoke();
        Host.Step();
    }

    /// <summary>Runs until the loading overlay has gone and the rows' 0.1 s follow-up has run.</summary>
    public void WaitForDownload()
    {
        // A missing loading window does not satisfy this pattern, but one that is already hidden
        // does. Call this after the click that starts the download, or the wait ends at once.
        Assert.True(Host.RunUntil(() => Manager.LoadingWindow is { SceneObject.ActiveSelf: false }));
        Host.Run(0.6);
    }

    public bool ToastShows(string part) =>
        Host.Engine.Scenes.Find("/Overlay/Toast") is { } toast && toast.GetComponent<AlertToast>()!.MessageText!.Content.Contains(part, StringComparison.Ordinal);

    /// <summary>
    /// Downloads lie in one folder per package under the data directory. The archive carries the
    /// package's bare name, so aurora's is aurora/aurora.
    /// </summary>
    public string PackageFile(string package, string file) => Path.Combine(DataDir, package, file);

    /// <summary>
    /// The server is left running because the test class's fixture owns it.
    /// </summary>
    public void Dispose()
    {
        Logs.Dispose();
        Host.Dispose();
    }

    /// <summary>Serves the catalogue files at <paramref name="version"/>.</summary>
    public static void Publish(ServerFixture server, int version, AppDataDto catalogue)
    {
        // Stamps the caller's object, so the version file and the catalogue file carry the same
        // number.
        catalogue.version = version;
        server.AddFile("/" + Consts.AppVersionFileName, Encoding.UTF8.GetBytes($"{{\"version\": {version}, \"server\": \"{server.Server.BaseUrl}\"}}"));
        server.AddFile("/" + Consts.AppDataFileName, Encoding.UTF8.GetBytes(CatalogueJson.Write(catalogue)));
    }

    public void Publish(int version, AppDataDto catalogue) => Publish(_server, version, catalogue);

    /// <summary>
    /// Builds a new object on each call, so a test can edit its copy freely; nothing reaches the
    /// server until it is published.
    /// </summary>
    public AppDataDto Catalogue() => Catalogue(_server.Server.BaseUrl);

    /// <summary>
    /// Order matters here: tests address packages and shop rows by index, with garden at 1 and wide
    /// at 3.
    /// </summary>
    public static AppDataDto Catalogue(string baseUrl) => new()
    {
        version = 1,
        assetBundleUrl = baseUrl + "/bundles",
        shopExploreItems = ["aurora", "garden", "letters"],
        shopPackageItems = ["aurora", "garden", "letters", "wide"],
        packages =
        [
            Package(baseUrl, "aurora", "Aurora Days", "LUMEN", ["aurora_01", "aurora_02"], p =>
            {
                p.hasLowQualityVideos = true;
                p.combos = [new ComboDto { file = "aurora_pair", cards = ["aurora_01", "aurora_02"] }];
            }),
            Package(baseUrl, "garden", "별빛 정원", "루미나", ["garden_01"]),
            Package(baseUrl, "letters", "달빛 편지", "HANA", ["letters_01", "letters_02", "letters_03"], p =>
            {
                p.downloadUnit = PackageDto.DownloadUnitCard;
                p.combos = [new ComboDto { file = "letters_pair", cards = ["letters_01", "letters_02"] }];
            }),
            Package(baseUrl, "wide", "Wide Frames", "Orbit", ["wide_01"], p => p.videoShape = new VideoShape { width = 0.12f, height = 0.08f }),
        ],
    };

    /// <summary>A package record whose every file the server has: archive, videos, pictures, cover.</summary>
    public static PackageDto Package(string baseUrl, string name, string title, string artist, string[] cards, Action<PackageDto>? more = null)
    {
        // Player names are the card names with the first letter raised, so letters_02 becomes
        // Letters_02; an empty name stays empty.
        var package = new PackageDto
        {
            name = name,
            title = title,
            artist = artist,
            exploreDesc = title + " — first line of the story.\nSecond line.",
            packageImage = name + "_cover.png",
            cardImageExtension = "png",
            storagePath = baseUrl + "/packages/" + name,
            videoShape = new VideoShape { width = 0.08f, height = 0.12f },
            cards = [.. cards.Select((c, i) => new CardDto { name = c, playerName = c.Length > 0 ? char.ToUpperInvariant(c[0]) + c[1..] : "" })],
        };
        // Runs last so that the callback can override any default above, as "wide" does with its
        // 0.12 by 0.08 shape.
        more?.Invoke(package);
        return package;
    }

    /// <summary>Writes every file of the catalogue's packages onto the server.</summary>
    public static void ServeFiles(ServerFixture server, AppDataDto catalogue)
    {
        foreach (var package in catalogue.packages)
        {
            // Must match the path part of the package's storagePath, or the URLs built from the
            // catalogue would miss these files.
            var root = "/packages/" + package.name + "/";
            server.AddFile(root + package.packageImage, Png(200, 200, 40));
            server.AddFile("/bundles/Android/" + package.name, Bytes(32 * 1024, 1));
            foreach (var combo in package.combos)
            {
                server.AddFile(root + combo.file + ".mp4", Bytes(VideoBytes, 2));
                if (package.hasLowQualityVideos)
                    server.AddFile(root + combo.file + "_low.mp4", Bytes(VideoBytes / 2, 3));
            }
            foreach (var card in package.cards)
            {
                server.AddFile(root + card.name + ".mp4", Bytes(VideoBytes, 4));
                if (package.hasLowQualityVideos)
                    server.AddFile(root + card.name + "_low.mp4", Bytes(VideoBytes / 2, 5));
                // Each card has two pictures of the same size, one beside the video and one under
                // cards/. Their different hues keep the contents apart.
                server.AddFile(root + card.name + ".png", Png(80, 120, 200));
                server.AddFile(root + "cards/" + card.name + ".png", Png(80, 120, 120));
            }
        }
    }

    private static byte[] Bytes(int size, int seed)
    {
        var bytes = new byte[size];
        // A repeatable pattern in which the seed separates the kinds of file and the shifted index
        // separates 256-byte blocks. With seed 4, index 0 gives 4, index 1 gives 35, and index 256
        // gives 5 rather than 4 again.
        for (var i = 0; i < size; i++)
            bytes[i] = (byte)((i * 31) + seed + (i >> 8));
        return bytes;
    }

    /// <summary>
    /// Encodes a single-colour picture. The hue, 0 to 255, trades blue for red: 200 gives about
    /// 0.78 red and 0.22 blue, with green fixed at 0.4.
    /// </summary>
    private static byte[] Png(int width, int height, int hue)
    {
        var texture = new Texture(width, height);
        texture.Fill(new Color(hue / 255f, 0.4f, 1f - (hue / 255f), 1f));
        return PictureCodec.EncodePng(texture);
    }
}
