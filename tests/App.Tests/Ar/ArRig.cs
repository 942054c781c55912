using System.Numerics;
using AppScenes;
using Platform.Hosting;
using Platform.Logging;
using Platform.Media.Camera;
using Platform.Media.Tracking;
using Platform.Media.Video;
using Platform.Tracking;
using Velora;

namespace App.Tests.Ar;

/// <summary>
/// A headless catalogue edition in its AR scene on the manual clock: the test content on the device, the given
/// packages enabled, the real tracker (inline, so each frame is looked at before the next step) on the virtual
/// table, and the real video decoder.
/// </summary>
internal sealed class ArRig : IDisposable
{
    private readonly LogCapture _log = Log.Capture();

    public ArRig(IReadOnlyList<string> enabled, Action<RuntimeData>? prepare = null, int extraPackages = 0)
    {
        Host = new HeadlessHost().WithPictures();
        Host.Engine.Video = new MediaVideoBackend(Path.Combine(Host.DataDir, "media-cache"), Host.Engine.Downloads, null);
        ArContent.CopyTo(Host.DataDir);
        var settings = new EditionSettings { LoadCatalogueAtStart = false };
        VeloraMenuScene.Build(Host.Engine.Scenes.ActiveScene, settings);
        Host.Engine.Scenes.Register(0, VeloraMenuScene.Name, scene => VeloraMenuScene.Build(scene, settings));
        Host.Engine.Scenes.Register(VeloraArScene.BuildIndex, VeloraArScene.Name, VeloraArScene.Build);
        Host.Step();
        for (var i = 1; i <= extraPackages; i++)
            ArContent.WriteExtra(Host.DataDir, i);
        APP.Data.SetAlbumData(ArContent.Catalogue(extraPackages));
        APP.Data.SaveEnabledArPackages([.. enabled]);
        prepare?.Invoke(APP.Data);

        Camera = VirtualTableCamera.ForTargets(ArContent.Targets());
        TrackingServices.Camera = Camera;
        TrackingServices.CreateTracker = () => new ImageTracker(TrackerMode.Inline);
        Host.Engine.Scenes.Load(VeloraArScene.BuildIndex);
        Host.Step(3);
    }

    public HeadlessHost Host { get; }

    public VirtualTableCamera Camera { get; }

    public LogCapture Logged => _log;

    public ArManager Manager => ArManager.Current!;

    public MultiArObjectManager Objects => APP.ArObjMgr!;

    public CameraTracker Tracker => Host.Engine.Scenes.Find(ArManager.ArCameraPath)!.GetComponent<CameraTracker>()!;

    /// <summary>Lays the named card with its centre at (<paramref name="x"/>, <paramref name="y"/>) on the table, metres.</summary>
    public TableCard Lay(string card, float x, float y = 0)
    {
        var index = Camera.Table.Tray.ToList().FindIndex(p => p.Name == card);
        Assert.True(index >= 0, card + " is not in the tray");
        return Camera.Table.Lay(index, new Vector2(x, y));
    }

    /// <summary>Lays the cards in a touching row centred on the table, left to right.</summary>
    public List<TableCard> LayRow(params string[] cards)
    {
        var x = -(cards.Length - 1) * ArContent.CardWidth / 2;
        return [.. cards.Select((card, i) => Lay(card, x + i * ArContent.CardWidth))];
    }

    public void Remove(TableCard card) => Camera.Table.Cards.Remove(card);

    public ImageTargetHandler Handler(string card) =>
        Manager.PackageTargets.SelectMany(set => set.Children).First(c => c.Name == card).GetComponent<ImageTargetHandler>()!;

    public ImageTarget Target(string card) => Handler(card).SceneObject.GetComponent<ImageTarget>()!;

    /// <summary>Steps frames until <paramref name="condition"/> holds (a few real seconds at most: decoding is real).</summary>
    public void Until(Func<bool> condition, string what, double seconds = 20) =>
        Assert.True(Host.RunUntil(condition, seconds), what);

    /// <summary>True when the card's surface shows its player, playing the file named <paramref name="fileName"/> (no extension).</summary>
    public bool Plays(string card, string fileName)
    {
        var handler = Handler(card);
        return handler.SurfaceRenderer is { IsVisible: true } && handler.VideoPlayer is { IsPlaying: true } player
            && Path.GetFileName(player.Url) == fileName + ".mp4";
    }

    public bool ShowsNothing(string card) => Handler(card).SurfaceRenderer is not { IsVisible: true };

    public int Count(string part) => _log.Texts.Count(l => l.Contains(part, StringComparison.Ordinal));

    public void Dispose()
    {
        Host.Dispose();
        _log.Dispose();
        TrackingServices.Camera = null;
        TrackingServices.CreateTracker = null;
        Camera.Dispose();
    }
}
