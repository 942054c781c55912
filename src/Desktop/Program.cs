using Desktop.Hosting;
using Desktop.Modes;
using Velora;

namespace Desktop;

public static class Program
{
    /// <summary>Every mode of <c>./run</c>: the three editions and the tools.</summary>
    private static readonly Dictionary<string, Func<CommandLine, int>> _modes = new(StringComparer.Ordinal)
    {
        ["velora"] = EditionMode.Run,
        ["solenne"] = EditionMode.Run,
        ["mirel"] = EditionMode.Run,
        ["serve"] = ServeMode.Run,
        ["demo-content"] = DemoContentMode.Run,
        ["gallery"] = GalleryMode.Run,
        ["pack"] = PackMode.Run,
        ["tracker-demo"] = TrackerDemoMode.Run,
        ["video-demo"] = VideoDemoMode.Run,
    };

    /// <summary>Modes that only work in a window; the editions do too unless run headless.</summary>
    private static readonly HashSet<string> _windowModes = ["gallery", "tracker-demo", "video-demo"];

    private static bool NeedsWindow(CommandLine line) =>
        _windowModes.Contains(line.Mode) || (Editions.Find(line.Mode) is not null && !line.Headless);

    public static int Main(string[] args)
    {
        var line = CommandLine.Parse(args);
        if (line.Has("--help") || !_modes.TryGetValue(line.Mode, out var run))
        {
            Console.Error.WriteLine("usage: ./run [" + string.Join('|', _modes.Keys) + "] [options]  (see README.md)");
            return line.Has("--help") ? 0 : 2;
        }
        if (NeedsWindow(line) && !Display.IsAvailable)
        {
            Console.Error.WriteLine(Display.Missing);
            return 1;
        }
        return run(line);
    }
}
