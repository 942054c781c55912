/*
 * Opens a desktop window whose only registered scene is the UI gallery and runs it until the host
 * returns the exit code.
 */
using System.CommandLine;
using AppScenes;
using Desktop.Hosting;

namespace Desktop.Modes;

/// <summary>Shows the UI gallery in a window (<c>./run gallery</c>).</summary>
public static class GalleryMode
{
    public static Command Command()
    {
        var command = new ModeCommand("gallery", "shows every element, window, popup and overlay of the UI toolkit", Run);
        command.Options.Add(CommonOptions.DataDir);
        WindowOptions.AddTo(command);
        return command;
    }

    private static int Run(ParseResult line)
    {
        if (!ModeCommand.HasDisplay())
            return 1;
        // Without a folder option, successive runs share one fixed folder under the system's temp
        // path, apart from the editions' data.
        if (ModeCommand.OpenDataFolder("gallery", line.GetValue(CommonOptions.DataDir) ?? Path.Combine(Path.GetTempPath(), "photocard-gallery")) is not { } dataFolder)
            return 1;
        using var host = new DesktopHost(WindowOptions.Read(line, "Photo Cards · UI gallery"), dataFolder);
        // The scene is registered before it is loaded, since Load finds it by name.
        host.Engine.Scenes.Register(0, GalleryScene.Name, GalleryScene.Build);
        host.Engine.Scenes.Load(GalleryScene.Name);
        return host.Run();
    }
}
