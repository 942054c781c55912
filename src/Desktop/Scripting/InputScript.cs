/*
 * Parses a text script into steps ordered by time. Load reads the file and hands its lines to
 * Parse, which skips blanks and comments and passes each remaining line to ParseLine. That method
 * splits off time and command, then checks the arguments by command. Errors go through Bad, so a
 * single wrong line rejects the whole script with its line number.
 */
using System.Globalization;
using System.Numerics;

namespace Desktop.Scripting;

/// <summary>
/// Reads the script format of <c>--script</c>: one step per line, "SECONDS COMMAND ARGUMENTS";
/// blank lines and lines starting with '#' are ignored. Commands:
/// <c>click X Y</c>, <c>press X Y</c>, <c>release X Y</c>, <c>move X Y</c>,
/// <c>drag X1 Y1 X2 Y2 [SECONDS]</c>, <c>wheel NOTCHES</c>, <c>key NAME</c>, <c>type TEXT</c>,
/// <c>screenshot FILE</c>, <c>quit</c>. Steps run in time order; equal times keep file order.
/// </summary>
public static class InputScript
{
    /// <summary>
    /// Entries must be lower case, because ParseLine lowers the typed name before this
    /// case-sensitive lookup.
    /// </summary>
    public static readonly IReadOnlySet<string> KeyNames =
        new HashSet<string>(StringComparer.Ordinal) { "escape", "back", "enter", "backspace", "delete", "left", "right", "home", "end", "tab" };

    public static IReadOnlyList<ScriptStep> Load(string path) => Parse(File.ReadAllLines(path));

    /// <exception cref="FormatException">A line that is not a step; the message names the line.</exception>
    public static IReadOnlyList<ScriptStep> Parse(IEnumerable<string> lines)
    {
        var steps = new List<ScriptStep>();
        var number = 0;
        foreach (var raw in lines)
        {
            // Counted before blanks and comments are skipped, so the number matches the one an
            // editor shows, starting at 1.
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            steps.Add(ParseLine(line, number));
        }
        // OrderBy is a stable sort, which List.Sort is not; steps with equal times depend on that.
        return [.. steps.OrderBy(s => s.At)];
    }

    private static ScriptStep ParseLine(string line, int number)
    {
        // The limit of 3 leaves everything after the command in one piece, so inner spaces
        // survive: "1.5 type a  b" gives "1.5", "type" and "a  b". Spaces at either end of the
        // text are trimmed away.
        var words = line.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (words.Length < 2)
            throw Bad(number, "expected SECONDS COMMAND");
        var at = Number(words[0], number);
        if (at < 0)
            throw Bad(number, "time must not be negative");
        var rest = words.Length > 2 ? words[2] : "";
        // Numeric commands and key use these separate words; type and screenshot take the unsplit
        // rest, so a file name may contain spaces.
        var args = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);

        switch (words[1])
        {
            case "click":
            case "press":
            case "release":
            case "move":
                // The count is checked before the arguments are indexed, so a short line gives a
                // FormatException with its number and not an index error.
                Expect(args, 2, number);
                var point = new Vector2(Number(args[0], number), Number(args[1], number));
                // Works because these four command words equal the enum's member names apart from
                // case.
                return new ScriptStep(at, Enum.Parse<ScriptAction>(words[1], ignoreCase: true), number) { From = point, To = point };
            case "drag":
                if (args.Length is not (4 or 5))
                    throw Bad(number, "drag takes X1 Y1 X2 Y2 [SECONDS]");
                // Without a fifth argument the drag lasts 0.3 seconds; a negative one becomes 0,
                // which makes the player finish the drag on its next frame.
                return new ScriptStep(at, ScriptAction.Drag, number)
                {
                    From = new Vector2(Number(args[0], number), Number(args[1], number)),
                    To = new Vector2(Number(args[2], number), Number(args[3], number)),
                    Duration = args.Length == 5 ? Math.Max(0, Number(args[4], number)) : 0.3,
                };
            case "wheel":
                Expect(args, 1, number);
                return new ScriptStep(at, ScriptAction.Wheel, number) { Wheel = Number(args[0], number) };
            case "key":
                Expect(args, 1, number);
                // Any casing is accepted, but the step carries the lower-case name, so consumers
                // compare against one spelling.
                var key = args[0].ToLowerInvariant();
                if (!KeyNames.Contains(key))
                    throw Bad(number, "unknown key '" + args[0] + "' (known: " + string.Join(", ", KeyNames) + ")");
                return new ScriptStep(at, ScriptAction.Key, number) { Argument = key };
            case "type":
                if (rest.Length == 0)
                    throw Bad(number, "type needs the text to type");
                return new ScriptStep(at, ScriptAction.Type, number) { Argument = rest };
            case "screenshot":
                if (rest.Length == 0)
                    throw Bad(number, "screenshot needs a file name");
                return new ScriptStep(at, ScriptAction.Screenshot, number) { Argument = rest };
            case "quit":
                return new ScriptStep(at, ScriptAction.Quit, number);
            default:
                throw Bad(number, "unknown command '" + words[1] + "'");
        }
    }

    private static void Expect(string[] args, int count, int number)
    {
        if (args.Length != count)
            throw Bad(number, "expected " + count + " argument(s)");
    }

    /// <summary>
    /// The invariant culture makes the decimal sign a dot on every machine. The finite check turns
    /// away NaN and infinity, which would otherwise parse as numbers and upset the time order or
    /// the positions.
    /// </summary>
    private static float Number(string text, int number) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value)
            ? value
            : throw Bad(number, "'" + text + "' is not a number");

    /// <summary>
    /// Returns the exception so that callers write throw themselves, which also lets it be used
    /// inside an expression.
    /// </summary>
    private static FormatException Bad(int number, string why) => new("script line " + number + ": " + why);
}
