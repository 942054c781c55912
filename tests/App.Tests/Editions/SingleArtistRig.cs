using AppScenes;
using ArCommon;
using Content.Media;
using Korvit;
using Platform.Hosting;
using Platform.Logging;
using Platform.Media.Video;
using Platform.Scenes;
using Platform.Tracking;
using Velora;

namespace App.Tests.Editions;

/// <summary>
/// One single-artist edition's main scene, as the app builds it, on a headless engine with the real video
/// backend and short silent sounds, run up to its default view (terms accepted before). Cards are made
/// under the AR camera as the recognition archive makes them; a card's saved copy is a real mp4.
/// </summary>
public sealed class SingleArtistRig : IDisposable
{
    private readonly EditionVideos _videos;

    /// <summary>
    /// With <paramref name="firstRun"/> the terms are not accepted yet; with <paramref name="openArView"/> the
    /// developer start runs. Either way the rig runs the start-up's first 3 s; the default view is checked only
    /// on an ordinary start.
    /// </summary>
    public SingleArtistRig(EditionVideos videos, string edition, bool soundEffects = true, bool firstRun = false, bool openArView = false)
    {
        _videos = videos;
        Log.ConsoleEnabled = false;
        UiManager.ReservedWindowId = 0;
        Host = new HeadlessHost().WithPictures();
        Host.Engine.Video = new MediaVideoBackend(Path.Combine(Host.DataDir, "media-cache"), Host.Engine.Downloads, videos.Ffmpeg);
        if (!firstRun)
            Host.Engine.Preferences.SetInt(ArCommon.Consts.PREFS_TERMSOFUSE, 1);
        Logs = Log.Capture();
        var settings = new EditionSettings { Sounds = Sounds(Host.DataDir), OpenArView = openArView };
        Velora.Editions.Find(edition)!.RegisterScenes(Host.Engine.Scenes, settings);
        Host.Engine.Scenes.Load(edition == "solenne" ? SingleArtistMainScene.SolenneName : SingleArtistMainScene.MirelName);
        Host.Step();
        Config.SoundEffectsEnabled = soundEffects;
        Host.Run(3);
        if (!firstRun && !openArView)
            Assert.Equal(3, Ui.TopWindow?.WindowId);
    }

    public HeadlessHost Host { get; }

    public LogCapture Logs { get; }

    public UiManager Ui => UiManager.Current!;

    public SceneObject ArCamera => Host.Engine.Scenes.ActiveScene.Roots.First(r => r.Name == "ARCamera");

    public ArCommon.AppConfig Config => Host.Engine.Scenes.Find("/APP")!.GetComponent<ArCommon.AppConfig>()!;

    public EditionAudioManager Audio => Host.Engine.Scenes.Find("/APP")!.GetComponent<EditionAudioManager>()!;

    public int TargetFrameRate => Host.Engine.Time.TargetFrameRate;

    /// <summary>A card as the archive makes it: an image target of a 8 × 12 cm card with the handler beside it.</summary>
    public T Card<T>(string name)
        where T : PhotoCardVideoHandler, new()
    {
        var card = new SceneObject(name, ArCamera);
        card.AddComponent<ImageTarget>(t => t.Data = new TargetData(name, 0.08f, 0.12f, [], []));
        var handler = card.AddComponent<T>();
        Host.Step();
        return handler;
    }

    /// <summary>Puts <paramref name="source"/> where the download popup saves the card's video.</summary>
    public void SaveCopy(string imageName, string? source = null) =>
        File.Copy(source ?? _videos.Short, Path.Combine(Host.DataDir, imageName + ArCommon.Consts.mp4), overwrite: true);

    public void OpenArView()
    {
        Ui.OpenWindow(6);
        Host.Step();
    }

    public void Dispose()
    {
        Logs.Dispose();
        Host.Dispose();
    }

    /// <summary>Silent clips: effects of half a second, music of a minute.</summary>
    private static EditionSounds Sounds(string folder)
    {
        string Write(string name, double seconds)
        {
            var path = Path.Combine(folder, name + ".wav");
            WavWriter.Write(path, new float[(int)(8000 * seconds)], 8000, 1);
            return path;
        }
        return new EditionSounds(Write("found", 0.5), Write("started", 0.5), Write("long", 60), Write("short", 60));
    }
}
