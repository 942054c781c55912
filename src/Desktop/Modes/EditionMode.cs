using Content.Demo;
using Platform.Hosting;
using Platform.Logging;
using Platform.Storage;
using Velora;

namespace Desktop.Modes;

/// <summary>Runs one edition of the app.</summary>
public static class EditionMode
{
    public static int Run(CommandLine line) => RunAsync(line).GetAwaiter().GetResult();

    private static async Task<int> RunAsync(CommandLine line)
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
                demo = await DemoCatalogue.StartAsync(line.GetInt("--demo-port") ?? DemoCatalogue.DefaultPort, progress);
                catalogueUrl = demo.BaseUrl;
            }
            var settings = new EditionSettings(catalogueUrl ?? "", line.Get("--album-url") ?? "");
            RunFrames(edition, settings, dataFolder, line.Seconds);
            return 0;
        }
        catch (IOException ex)
        {
            Log.Error(ex.Message);
            return 1;
        }
        finally
        {
            if (demo is not null)
                await demo.DisposeAsync();
            Log.CloseFile();
        }
    }

    private static void RunFrames(Edition edition, EditionSettings settings, DataFolder dataFolder, double? seconds)
    {
        using var loop = new RealtimeLoop(dataFolder);
        edition.RegisterScenes(loop.Engine.Scenes, settings);
        loop.Engine.Scenes.Load(edition.FirstScene);
        loop.Run(seconds);
    }
}
