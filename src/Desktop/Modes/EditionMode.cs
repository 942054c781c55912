using Desktop.Hosting;
using Platform.Hosting;
using Platform.Logging;
using Platform.Storage;
using Velora;

namespace Desktop.Modes;

/// <summary>Runs one edition of the app.</summary>
public static class EditionMode
{
    public static int Run(CommandLine line)
    {
        var edition = Editions.Find(line.Mode) ?? throw new ArgumentException($"Unknown edition {line.Mode}");
        var dataFolder = new DataFolder(line.DataDir ?? DataFolder.DefaultFor(edition.Name));
        Log.OpenFile(Path.Combine(dataFolder.Root, "log.txt"));
        try
        {
            Log.Info("{0} edition, data in {1}", edition.Title, dataFolder.Root);
            if (!line.Headless)
                return RunInWindow(line, edition, dataFolder);
            using var loop = new RealtimeLoop(dataFolder);
            edition.RegisterScenes(loop.Engine.Scenes);
            loop.Engine.Scenes.Load(edition.FirstScene);
            loop.Run(line.Seconds);
            return 0;
        }
        finally
        {
            Log.CloseFile();
        }
    }

    private static int RunInWindow(CommandLine line, Edition edition, DataFolder dataFolder)
    {
        using var host = new DesktopHost(HostOptions.From(line, "Photo Cards · " + edition.Title), dataFolder);
        edition.RegisterScenes(host.Engine.Scenes);
        host.Engine.Scenes.Load(edition.FirstScene);
        return host.Run();
    }
}
