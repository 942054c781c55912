using AppScenes;
using Desktop.Hosting;
using Platform.Storage;

namespace Desktop.Modes;

/// <summary>Shows the UI gallery in a window (<c>./run gallery</c>).</summary>
public static class GalleryMode
{
    public static int Run(CommandLine line)
    {
        var dataFolder = new DataFolder(line.DataDir ?? Path.Combine(Path.GetTempPath(), "photocard-gallery"));
        using var host = new DesktopHost(HostOptions.From(line, "Photo Cards · UI gallery"), dataFolder);
        host.Engine.Scenes.Register(0, GalleryScene.Name, GalleryScene.Build);
        host.Engine.Scenes.Load(GalleryScene.Name);
        return host.Run();
    }
}
