using System.CommandLine;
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
        var edition = Editions.Find(line.CommandResult.Command.Name) ?? throw new ArgumentException($"Unknown edition {line.CommandResult.Command.Name}");
        var headless = line.GetValue(CommonOptions.Headless);
        if (!headless && !ModeCommand.HasDisplay())
            return 1;
        var dataFolder = new DataFolder(line.GetValue(CommonOptions.DataDir) ?? DataFolder.DefaultFor(edition.Name));
        Log.OpenFile(Path.Combine(dataFolder.Root, "log.txt"));
        Task<DemoCatalogue>? demo = null;
        try
        {
            Log.Info("{0} edition, data in {1}", edition.Title, dataFolder.Root);
            CatalogueSource? catalogue = null;
            if (line.GetValue(EditionOptions.CatalogueUrl) is { } url)
                catalogue = CatalogueSource.Fixed(url);
            else if (edition.Name == "velora")
            {
                // The demo catalogue is prepared beside the first frames, so the window shows its progress.
                var port = line.GetValue(EditionOptions.DemoPort) ?? DemoCatalogue.DefaultPort;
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
            var settings = new EditionSettings(catalogue, line.GetValue(EditionOptions.AlbumUrl) ?? "") { Sounds = edition.Name == "velora" ? null : DemoSoundFiles() };
            return headless
                ? RunHeadless(edition, settings, dataFolder, line.GetValue(CommonOptions.Seconds))
                : RunInWindow(WindowOptions.Read(line, "Photo Cards · " + edition.Title), edition, settings, dataFolder);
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

    private static int RunInWindow(HostOptions options, Edition edition, EditionSettings settings, DataFolder dataFolder)
    {
        using var host = new DesktopHost(options, dataFolder);
        edition.RegisterScenes(host.Engine.Scenes, settings);
        host.Engine.Scenes.Load(edition.FirstScene);
        return host.Run();
    }
}
