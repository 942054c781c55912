using Content.Demo;
using Desktop.Hosting;
using Platform.Hosting;
using Platform.Logging;
using Platform.Storage;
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
        DemoCatalogue? demo = null;
        try
        {
            Log.Info("{0} edition, data in {1}", edition.Title, dataFolder.Root);
            var catalogueUrl = line.Get("--catalogue-url");
            if (catalogueUrl is null && edition.Name == "velora")
            {
                var progress = new Progress<DemoProgress>(p => Log.Info("Preparing the demo catalogue: {0:P0} {1}", p.Fraction, p.What));
                demo = DemoCatalogue.StartAsync(line.GetInt("--demo-port") ?? DemoCatalogue.DefaultPort, progress).GetAwaiter().GetResult();
                catalogueUrl = demo.BaseUrl;
            }
            var settings = new EditionSettings(catalogueUrl ?? "", line.Get("--album-url") ?? "");
            return line.Headless ? RunHeadless(edition, settings, dataFolder, line.Seconds) : RunInWindow(line, edition, settings, dataFolder);
        }
        catch (IOException ex)
        {
            Log.Error(ex.Message);
            return 1;
        }
        finally
        {
            demo?.DisposeAsync().AsTask().GetAwaiter().GetResult();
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
