using System.CommandLine;
using Desktop.Hosting;
using Platform.Storage;

namespace Desktop.Modes;

/// <summary>One mode of <c>./run</c>: its name, its help text, its typed options and what it runs.</summary>
internal sealed class ModeCommand : Command
{
    public ModeCommand(string name, string description, Func<ParseResult, int> run)
        : base(name, description) => SetAction(run);

    /// <summary>Adds an option or argument to this mode and hands it back, so a mode declares each in one line.</summary>
    public T With<T>(T symbol)
        where T : Symbol
    {
        switch (symbol)
        {
            case Option option:
                Options.Add(option);
                break;
            case Argument argument:
                Arguments.Add(argument);
                break;
            default:
                throw new ArgumentException("an option or an argument", nameof(symbol));
        }
        return symbol;
    }

    /// <summary>False, after saying why, when a window is needed and there is no display.</summary>
    public static bool HasDisplay()
    {
        if (Display.IsAvailable)
            return true;
        Console.Error.WriteLine(Display.Missing);
        return false;
    }

    /// <summary>The data folder at <paramref name="path"/>, or null after saying in one line why it cannot be used.</summary>
    public static DataFolder? OpenDataFolder(string mode, string path)
    {
        try
        {
            return new DataFolder(path);
        }
        catch (IOException ex)
        {
            Console.Error.WriteLine($"{mode}: {ex.Message}");
            return null;
        }
    }
}
