using Content.Demo;
using Content.Media;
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
    /// <summary>Runs on the main thread throughout: the window and the engine's frames must stay on it.</summary>
    public static int Run(CommandLine line)
    {
        var edition = Editions.Find(line.Mode) ?? throw new ArgumentException($"Unknown edition {line.Mode}");
        var dataFolder = new DataFolder(line.DataDir ?? DataFolder.DefaultFor(edition.Name));
        Log.OpenFile(Path.Combine(dataFolder.Root, "log.txt"));
        Task<DemoCatalogue>? demo = null;
        try
        {
            Log.Info("{0} edition, data in {1}", edition.Title, dataFolder.Root);
            CatalogueSource? catalogue = null;
            if (line.Get("--catalogue-url") is { } url)
                catalogue = CatalogueSource.Fixed(url);
            else if (edition.Name == "velora")
            {
                // The demo catalogue is prepared beside the first frames, so the window shows its progress.
                var port = line.GetInt("--demo-port") ?? DemoCatalogue.DefaultPort;
                var ready = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
                var source = new CatalogueSource(ready.Task);
                var progress = new ReportingProgress(p =>
                {
                    source.Report(p.Fraction, p.What);
                    Log.Info("Preparing the demo catalogue: {0:P0} {1}", p.Fraction, p.What);
                });
                demo = Task.Run(() => DemoCatalogue.StartAsync(port, progress));
                demo.ContinueWith(t =>
                {
                    if (t.IsCompletedSuccessfully)
                        ready.SetResult(t.GetAwaiter().GetResult().BaseUrl);
                    else
                        ready.SetException(t.Exception?.InnerException ?? new IOException("the demo catalogue did not start"));
                }, TaskScheduler.Default).Forget("demo catalogue");
                catalogue = source;
            }
            var settings = new EditionSettings(catalogue, line.Get("--album-url") ?? "") { Sounds = edition.Name == "velora" ? null : DemoSoundFiles() };
            return line.Headless ? RunHeadless(edition, settings, dataFolder, line.Seconds) : RunInWindow(line, edition, settings, dataFolder);
        }
        finally
        {
            if (demo is { IsCompletedSuccessfully: true })
                demo.GetAwaiter().GetResult().DisposeAsync().AsTask().GetAwaiter().GetResult();
            Log.CloseFile();
        }
    }

    /// <summary>The synthesised sounds of the single-artist editions, written once into the cache.</summary>
    private static EditionSounds DemoSoundFiles()
    {
        var folder = Path.Combine(Path.GetDirectoryName(DemoContentGenerator.DefaultFolder)!, "sounds-v1");
        if (!Directory.Exists(folder) || Directory.GetFiles(folder, "*.wav").Length < 4)
        {
            Directory.CreateDirectory(folder);
            DemoSounds.WriteAll(folder);
        }
        string At(string name) => Path.Combine(folder, name);
        return new EditionSounds(At(DemoSounds.TargetFoundFile), At(DemoSounds.VideoStartedFile), At(DemoSounds.BgmLongFile), At(DemoSounds.BgmShortFile));
    }

    private static int RunHeadless(Edition edition, EditionSettings settings, DataFolder dataFolder, double? seconds)
    {
        using var loop = new RealtimeLoop(dataFolder);
        using var media = MediaSetup.Install(loop.Engine, withSound: false);
        edition.RegisterScenes(loop.Engine.Scenes, settings);
        loop.Engine.Scenes.Load(edition.FirstScene);
        loop.Run(seconds);
        return 0;
    }

    private static int RunInWindow(CommandLine line, Edition edition, EditionSettings settings, DataFolder dataFolder)
    {
        using var host = new DesktopHost(HostOptions.From(line, "Photo Cards · " + edition.Title), dataFolder);
        edition.RegisterScenes(host.Engine.Scenes, settings);
        host.Engine.Scenes.Load(edition.FirstScene);
        return host.Run();
    }
}
