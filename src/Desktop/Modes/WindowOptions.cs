/*
 * Declares the options for a run in a window and turns a parsed line into HostOptions. AddTo
 * registers on a command the same four options that Read looks up, so an option added to one has
 * to be added to the other.
 */
using System.CommandLine;
using Desktop.Hosting;

namespace Desktop.Modes;

/// <summary>The options of a run in the app's window: capture and scripted input.</summary>
internal static class WindowOptions
{
    public static readonly Option<string?> Screenshot = OptionKinds.Path("--screenshot", "write a PNG of the window after --frames frames (30 when missing) and exit", "FILE");

    public static readonly Option<int?> Frames = OptionKinds.Count("--frames", "stop after N frames");

    public static readonly Option<string?> Script = OptionKinds.Path("--script", "play timed input from a file", "FILE");

    public static void AddTo(Command command)
    {
        command.Options.Add(CommonOptions.Seconds);
        command.Options.Add(Screenshot);
        command.Options.Add(Frames);
        command.Options.Add(Script);
    }

    /// <summary>
    /// An explicit frame count wins, then 30 when a screenshot is asked for, then null:
    /// --screenshot alone gives 30, with --frames 5 it gives 5.
    /// </summary>
    public static HostOptions Read(ParseResult line, string title) => new()
    {
        Title = title,
        Screenshot = line.GetValue(Screenshot),
        Frames = line.GetValue(Frames) ?? (line.GetValue(Screenshot) is null ? null : 30),
        Script = line.GetValue(Script),
        Seconds = line.GetValue(CommonOptions.Seconds),
    };
}
