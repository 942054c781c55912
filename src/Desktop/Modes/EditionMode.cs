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
            var settings = new EditionSettings(catalogue, line.Get("--album-url") ?? "");
            return line.Headless ? RunHeadless(edition, settings, dataFolder, line.Seconds) : RunInWindow(line, edition, settings, dataFolder);
        }
        finally
        {
            if (demo is { IsCompletedSuccessfully: true })
                demo.GetAwaiter().GetResult().DisposeAsync().AsTask().GetAwaiter().GetResult();
            Log.CloseFile();
        }
    }

    private static int RunHeadless(Edition edition, EditionSettings settings, DataFolder dataFolder, double? seconds)
    {
        using var loop = new RealtimeLoop(dataFolder);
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
