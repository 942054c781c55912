/*
 * Turns one edition's command line into a running app: it opens the data folder and log, settles
 * where the content comes from, then drives the engine either in a window or headless. Without a
 * fitting address option the demo server is started on a pool thread, and a CatalogueSource
 * carries its progress and finally its address to the app, so the first frames need not wait. The
 * run methods then install the camera, register the edition's scenes and load the first one, in
 * that order. Whatever the run's outcome, a demo server that has started is shut down and the log
 * closed.
 */
using System.CommandLine;
using Content.Demo;
using Content.Media;
using Desktop.Ar;
using Desktop.Audio;
using Desktop.Hosting;
using Platform.Hosting;
using Platform.Logging;
using Platform.Storage;
using Platform.Tasks;
using Velora;

namespace Desktop.Modes;

/// <summary>Runs one edition of the app.</summary>
public static class EditionMode
{
    /// <summary>The command of one edition; every edition takes the same options.</summary>
    public static Command Command(Edition edition)
    {
        var command = new ModeCommand(edition.Name, $"runs the {edition.Title} edition of the app", Run);
        EditionOptions.AddTo(command);
        return command;
    }

    /// <summary>Runs on the main thread throughout: the window and the engine's frames must stay on it.</summary>
    private static int Run(ParseResult line)
    {
        // One Run serves every edition, so the invoked command's name is the key; it matches
        // because Command names each command after its edition.
        var edition = Editions.Find(line.CommandResult.Command.Name) ?? throw new ArgumentException($"Unknown edition {line.CommandResult.Command.Name}");
        var headless = line.GetValue(CommonOptions.Headless);
        if (!headless && !ModeCommand.HasDisplay())
            return 1;
        if (ModeCommand.OpenDataFolder(edition.Name, line.GetValue(CommonOptions.DataDir) ?? DataFolder.DefaultFor(edition.Name)) is not { } dataFolder)
            return 1;
        // The log lives inside the data folder, so the folder must have opened first; a folder
        // that cannot be used ends the run before any log exists.
        Log.OpenFile(Path.Combine(dataFolder.Root, "log.txt"));
        Task<DemoCatalogue>? demo = null;
        try
        {
            Log.Info("{0} edition, data in {1}", edition.Title, dataFolder.Root);
            CatalogueSource? catalogue = null;
            CatalogueSource? album = null;
            var singleArtist = edition.Name != "velora";
            // Each kind of edition reads only its own address option. With velora, --album-url
            // alone still falls through to the demo server, and the other editions treat
            // --catalogue-url the same way.
            if (line.GetValue(EditionOptions.CatalogueUrl) is { } url && !singleArtist)
                catalogue = CatalogueSource.Fixed(url);
            else if (line.GetValue(EditionOptions.AlbumUrl) is { } albumUrl && singleArtist)
                album = CatalogueSource.Fixed(albumUrl);
            else
            {
                // The demo content is prepared beside the first frames, so the window shows its progress.
                var port = line.GetValue(EditionOptions.DemoPort) ?? DemoCatalogue.DefaultPort;
                var (source, started) = StartDemo(port, singleArtist ? baseUrl => AlbumFiles.Url(baseUrl, edition.Name) : baseUrl => baseUrl);
                demo = started;
                if (singleArtist)
                    album = source;
                else
                    catalogue = source;
            }
            // Exactly one of catalogue and album is set by now: the catalogue for velora, the
            // album for the other editions.
            var settings = new EditionSettings(catalogue)
            {
                Album = album,
                Sounds = singleArtist ? DemoSoundFiles() : null,
                DevTools = line.GetValue(EditionOptions.Dev),
                OpenArView = singleArtist && line.GetValue(EditionOptions.OpenAr),
            };
            // Without --lay the chooser is null and no cards are asked for. --open-ar takes two
            // routes: velora passes it here, which adds ArQuickStart at the start, while the
            // single-artist editions get it through OpenArView in their settings, so the last
            // argument is false for them.
            var ar = new ArChoice(line.GetValue(EditionOptions.Camera), line.GetValue(EditionOptions.Lay) is { } lay
                ? edition.Name == "velora" ? LayChoice.FirstComboPackage(lay) : LayChoice.FirstTargets(lay)
                : null, edition.Name == "velora" && line.GetValue(EditionOptions.OpenAr));
            return headless
                ? RunHeadless(edition, settings, dataFolder, line.GetValue(CommonOptions.Seconds), ar)
                : RunInWindow(WindowOptions.Read(line, "Photo Cards · " + edition.Title), edition, settings, dataFolder, ar);
        }
        finally
        {
            // Only a start that has already succeeded is disposed, so GetResult returns at once
            // here and cannot rethrow a start-up failure over the run's own result.
            if (demo is { IsCompletedSuccessfully: true })
                demo.GetAwaiter().GetResult().DisposeAsync().AsTask().GetAwaiter().GetResult();
            Log.CloseFile();
        }
    }

    /// <summary>Starts the embedded demo server off the main thread; the source resolves to <paramref name="address"/> of its base URL.</summary>
    private static (CatalogueSource Source, Task<DemoCatalogue> Demo) StartDemo(int port, Func<string, string> address)
    {
        // Without this option, code awaiting the address could run inline inside SetResult, on the
        // thread that completes the start.
        var ready = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var source = new CatalogueSource(ready.Task);
        var progress = new ReportingProgress(p =>
        {
            source.Report(p.Fraction, p.What);
            Log.Info("Preparing the demo catalogue: {0:P0} {1}", p.Fraction, p.What);
        });
        var demo = Task.Run(() => DemoCatalogue.StartAsync(port, progress));
        // The continuation runs on success, failure and cancellation alike, so the source's task
        // is completed in each case and nobody waits on it forever. InnerException takes the real
        // error out of the AggregateException; a cancelled task has no exception, hence the
        // fallback.
        demo.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully)
                ready.SetResult(address(t.GetAwaiter().GetResult().BaseUrl));
            else
                ready.SetException(t.Exception?.InnerException ?? new IOException("the demo catalogue did not start"));
        }, TaskScheduler.Default).Forget("demo catalogue");
        return (source, demo);
    }

    /// <summary>The synthesised sounds of the single-artist editions, written once into the cache.</summary>
    private static EditionSounds DemoSoundFiles()
    {
        var folder = Path.Combine(Path.GetDirectoryName(DemoContentGenerator.DefaultFolder)!, "sounds-v1");
        // A folder with fewer than four wav files, such as one left by an interrupted run, is
        // written again. Only the count is checked, so changed sounds reach an existing cache only
        // under a new folder name.
        if (!Directory.Exists(folder) || Directory.GetFiles(folder, "*.wav").Length < 4)
        {
            Directory.CreateDirectory(folder);
            DemoSounds.WriteAll(folder);
        }
        string At(string name) => Path.Combine(folder, name);
        return new EditionSounds(At(DemoSounds.TargetFoundFile), At(DemoSounds.VideoStartedFile), At(DemoSounds.BgmLongFile), At(DemoSounds.BgmShortFile));
    }

    /// <summary>The AR camera to open and the cards to lay on the virtual table, if any.</summary>
    private sealed record ArChoice(string? Camera, Func<IReadOnlyList<string>, IReadOnlyList<string>>? Lay, bool OpenAr)
    {
        /// <summary>Loads the edition's first scene, and with <c>--open-ar</c> the helper that takes the run into the AR scene.</summary>
        public void Start(Edition edition, Platform.Engine engine)
        {
            engine.Scenes.Load(edition.FirstScene);
            // The object must outlive the first scene, because its helper still has work to do
            // after the scene changes on the way to AR.
            if (OpenAr)
                new Platform.Scenes.SceneObject("Open AR") { SurvivesSceneChange = true }.AddComponent<ArQuickStart>();
        }
    }

    private static int RunHeadless(Edition edition, EditionSettings settings, DataFolder dataFolder, double? seconds, ArChoice ar)
    {
        using var loop = new RealtimeLoop(dataFolder);
        using var media = MediaSetup.Install(loop.Engine, withSound: false);
        using var camera = ArCameraSetup.Install(ar.Camera, ar.Lay);
        // A null camera ends the run with exit code 1 before any scene is registered; the using
        // declarations still dispose what was set up.
        if (camera is null)
            return 1;
        edition.RegisterScenes(loop.Engine.Scenes, settings);
        ar.Start(edition, loop.Engine);
        loop.Run(seconds);
        return 0;
    }

    private static int RunInWindow(HostOptions options, Edition edition, EditionSettings settings, DataFolder dataFolder, ArChoice ar)
    {
        using var host = new DesktopHost(options, dataFolder);
        using var camera = ArCameraSetup.Install(ar.Camera, ar.Lay);
        if (camera is null)
            return 1;
        // Declared after the host, so it is disposed before the host is.
        using var arView = new ArWorldRenderer();
        host.WorldRenderer = arView;
        edition.RegisterScenes(host.Engine.Scenes, settings);
        ar.Start(edition, host.Engine);
        return host.Run();
    }
}
