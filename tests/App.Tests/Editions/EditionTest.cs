using AppScenes;
using Korvit;
using Platform.Hosting;
using Platform.Input;
using Platform.Logging;
using Platform.Media.Video;
using Velora;

namespace App.Tests.Editions;

/// <summary>
/// A fresh headless engine per test with the real video backend and log capture, against the class's
/// real server; builds an edition's main scene pointed at the server's album file.
/// </summary>
public abstract class EditionTest : IClassFixture<EditionServerFixture>, IDisposable
{

    protected EditionTest(EditionServerFixture server, string? dataDir = null)
    {
        Server = server;
        server.Faults.ClearAll();
        Log.ConsoleEnabled = false;
        Host = new HeadlessHost(dataDir).WithPictures();
        Host.Engine.Video = new MediaVideoBackend(Path.Combine(Host.DataDir, "media-cache"), Host.Engine.Downloads, Ffmpeg.Find());
        Logs = Log.Capture();
    }

    protected EditionServerFixture Server { get; }

    protected HeadlessHost Host { get; }

    protected LogCapture Logs { get; }

    protected static UiManager Ui => UiManager.Current ?? throw new InvalidOperationException("no window manager");

    protected static string Top => Ui.TopWindow?.WindowName ?? "";

    protected void BuildSolenne(bool skipWarning = true, Action<ArCommon.AppConfig>? config = null)
    {
        SingleArtistMainScene.BuildSolenne(Host.Engine.Scenes.ActiveScene, new EditionSettings { Album = CatalogueSource.Fixed(Server.AlbumUrl("solenne")) });
        Solenne.APP.Config.SkipIntroWarning = skipWarning;
        config?.Invoke(Solenne.APP.Config);
    }

    protected void BuildMirel(bool skipWarning = true)
    {
        SingleArtistMainScene.BuildMirel(Host.Engine.Scenes.ActiveScene, new EditionSettings { Album = CatalogueSource.Fixed(Server.AlbumUrl("mirel")) });
        Mirel.APP.Config.SkipIntroWarning = skipWarning;
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; fails the test after 30 real seconds.</summary>
    protected void RunUntil(Func<bool> condition, string what) => Assert.True(Host.RunUntil(condition), "timed out waiting for " + what);

    /// <summary>Runs frames until <paramref name="task"/> ends and returns its result.</summary>
    protected T Await<T>(Task<T> task)
    {
        RunUntil(() => task.IsCompleted, "a task");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Runs frames until the window slides are over.</summary>
    protected void Settle() => Host.Run(0.5);

    protected void PressBack()
    {
        Host.Engine.Input.Tap(Key.Escape);
        Host.Step();
        Host.Engine.Input.BeginFrame();
    }

    public void Dispose()
    {
        Logs.Dispose();
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
