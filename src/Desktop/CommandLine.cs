using System.CommandLine;
using System.CommandLine.Help;
using Desktop.Modes;
using Platform.Media;
using Velora;

namespace Desktop;

/// <summary>
/// The command line of <c>./run</c>: one command per mode (the three editions and the tools), each with
/// its own typed options and <c>--help</c>. A bad value or an unknown option is a usage error (exit code 2).
/// </summary>
public static class CommandLine
{
    public const int UsageError = 2;

    /// <summary>The mode used when the command line starts with an option or is empty.</summary>
    public const string DefaultMode = "velora";

    public static Command Build()
    {
        var root = new Command("./run", "Photo cards, alive: the three editions of the app and its tools. See README.md.");
        root.Options.Add(new HelpOption());
        foreach (var edition in Editions.All)
            root.Subcommands.Add(EditionMode.Command(edition));
        root.Subcommands.Add(ServeMode.Command());
        root.Subcommands.Add(DemoContentMode.Command());
        root.Subcommands.Add(GalleryMode.Command());
        root.Subcommands.Add(PackMode.Command());
        root.Subcommands.Add(PrintCardsMode.Command());
        root.Subcommands.Add(TrackerDemoMode.Command());
        root.Subcommands.Add(VideoDemoMode.Command());
        return root;
    }

    /// <summary>Parses <paramref name="args"/> and runs the mode they name; usage errors and help go to the given writers.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter? output = null, TextWriter? error = null)
    {
        VisionRuntime.Configure();
        output ??= Console.Out;
        error ??= Console.Error;
        var line = Build().Parse(WithMode(args));
        var invocation = new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false };
        if (line.Errors.Count > 0 && line.Action is not HelpAction)
        {
            var mode = line.CommandResult.Command;
            foreach (var problem in line.Errors)
                error.WriteLine($"{mode.Name}: {problem.Message}");
            error.WriteLine($"See: {(mode.Parents.Any() ? "./run " + mode.Name : mode.Name)} --help");
            return UsageError;
        }
        return line.Invoke(invocation);
    }

    private static IReadOnlyList<string> WithMode(IReadOnlyList<string> args) =>
        args.Count == 0 || (args[0].StartsWith('-') && args[0] is not ("--help" or "-h" or "-?"))
            ? [DefaultMode, .. args]
            : args;
}
