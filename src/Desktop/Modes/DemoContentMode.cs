/*
 * Resolves the target folder, runs the demo generator to completion behind a console progress bar,
 * and prints the folder it used.
 */
using System.CommandLine;
using Content.Demo;

namespace Desktop.Modes;

/// <summary><c>./run demo-content [DIR]</c>: makes the demo catalogue's media (normally done on first use) and says where.</summary>
public static class DemoContentMode
{
    private static readonly Argument<string?> _folder = OptionKinds.PathArgument("DIR", "where to write it (default: the demo catalogue's cache folder)");

    public static Command Command()
    {
        var command = new ModeCommand("demo-content", "generates the demo catalogue's media and prints where", Run);
        command.With(_folder);
        return command;
    }

    private static int Run(ParseResult line)
    {
        var folder = line.GetValue(_folder) ?? DemoContentGenerator.DefaultFolder;
        // The bar is disposed before the path is printed. The wait blocks because a mode's action
        // returns its exit code synchronously.
        using (var bar = new ConsoleProgressBar())
            DemoContentGenerator.EnsureAsync(folder, new ReportingProgress(p => bar.Report(p.Done, p.Total, p.What))).GetAwaiter().GetResult();
        Console.WriteLine(folder);
        return 0;
    }
}
