using Content.Demo;

namespace Desktop.Modes;

/// <summary><c>./run demo-content [DIR]</c>: makes the demo catalogue's media (normally done on first use) and says where.</summary>
public static class DemoContentMode
{
    public static int Run(CommandLine line)
    {
        var folder = line.Positional.Count > 0 ? Path.GetFullPath(line.Positional[0]) : DemoContentGenerator.DefaultFolder;
        var progress = new Progress<DemoProgress>(p => Console.WriteLine($"[{p.Done}/{p.Total}] {p.What}"));
        DemoContentGenerator.EnsureAsync(folder, progress).GetAwaiter().GetResult();
        Console.WriteLine(folder);
        return 0;
    }
}
