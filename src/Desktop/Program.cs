using Desktop.Modes;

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

    public static int Main(string[] args)
    {
        var line = CommandLine.Parse(args);
        if (line.Has("--help") || !_modes.TryGetValue(line.Mode, out var run))
        {
            Console.Error.WriteLine("usage: ./run [" + string.Join('|', _modes.Keys) + "] [options]  (see README.md)");
            return line.Has("--help") ? 0 : 2;
        }
        return run(line);
    }
}
