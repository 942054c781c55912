using System.Globalization;

namespace Desktop;

/// <summary>
/// The parsed command line: the mode (an edition or a tool), its positional arguments and the options.
/// Options are <c>--name value</c> or bare flags (<c>--headless</c>); unknown options are kept so each
/// mode can read its own.
/// </summary>
public sealed class CommandLine
{
    private static readonly HashSet<string> _flags = ["--headless", "--help", "--test-faults", "--low"];

    private readonly Dictionary<string, string> _options = new(StringComparer.Ordinal);

    private CommandLine(string mode, IReadOnlyList<string> positional)
    {
        Mode = mode;
        Positional = positional;
    }

    /// <summary>"velora", "solenne", "mirel", or a tool such as "serve" or "pack".</summary>
    public string Mode { get; }

    /// <summary>Arguments after the mode that are not options.</summary>
    public IReadOnlyList<string> Positional { get; }

    public bool Headless => Has("--headless");

    /// <summary>Stop after this many seconds of real time; null runs until the window closes.</summary>
    public double? Seconds => GetDouble("--seconds");

    public string? DataDir => Get("--data-dir");

    public bool Has(string name) => _options.ContainsKey(name);

    public string? Get(string name) => _options.GetValueOrDefault(name);

    public int? GetInt(string name) =>
        Get(name) is { } text && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : null;

    public double? GetDouble(string name) =>
        Get(name) is { } text && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            ? value
            : null;

    /// <summary>Parses <paramref name="args"/>; the first non-option word is the mode (default "velora").</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        string? mode = null;
        var positional = new List<string>();
        var options = new List<(string, string)>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg.StartsWith("--", StringComparison.Ordinal))
            {
                var eq = arg.IndexOf('=', StringComparison.Ordinal);
                if (eq > 0)
                    options.Add((arg[..eq], arg[(eq + 1)..]));
                else if (_flags.Contains(arg) || i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    options.Add((arg, "true"));
                else
                    options.Add((arg, args[++i]));
            }
            else if (mode is null)
                mode = arg;
            else
                positional.Add(arg);
        }

        var line = new CommandLine(mode ?? "velora", positional);
        foreach (var (name, value) in options)
            line._options[name] = value;
        return line;
    }
}
