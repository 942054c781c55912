using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Desktop.Modes;

/// <summary>
/// The kinds of value a mode's options take. Each checks its text while the command line is parsed, so a
/// bad value is a usage error with the option's name, never a crash or a silently ignored option.
/// </summary>
internal static class OptionKinds
{
    public static Option<int?> Port(string name, string description, int lowest = 1) =>
        Checked<int?>(name, description, "PORT", text =>
            int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port >= lowest && port <= 65535
                ? port
                : throw new FormatException($"a port from {lowest} to 65535"));

    /// <summary>A whole number of at least 1.</summary>
    public static Option<int?> Count(string name, string description) =>
        Checked<int?>(name, description, "N", text =>
            int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var count) && count >= 1
                ? count
                : throw new FormatException("a whole number of at least 1"));

    /// <summary>A number above zero (seconds, metres).</summary>
    public static Option<double?> Positive(string name, string description, string valueName = "N") =>
        Checked<double?>(name, description, valueName, text =>
            double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value > 0 && double.IsFinite(value)
                ? value
                : throw new FormatException("a number above 0"));

    /// <summary>A file or folder, made absolute against the folder the command was started from.</summary>
    public static Option<string?> Path(string name, string description, string valueName) =>
        Checked<string?>(name, description, valueName, FullPath);

    public static Argument<string?> PathArgument(string name, string description, bool required = false)
    {
        var argument = new Argument<string?>(name) { Description = description, Arity = required ? ArgumentArity.ExactlyOne : ArgumentArity.ZeroOrOne };
        argument.CustomParser = result => Convert(result, name, FullPath);
        return argument;
    }

    /// <summary>One file name (no folder part), such as a package's archive name.</summary>
    public static Option<string?> FileName(string name, string description, string valueName) =>
        Checked<string?>(name, description, valueName, text =>
            Platform.Storage.DataFolder.IsSafeName(text) ? text : throw new FormatException("a file name without a folder part"));

    /// <summary>An absolute http or https address.</summary>
    public static Option<string?> HttpUrl(string name, string description) =>
        Checked<string?>(name, description, "URL", text =>
            IsHttpUrl(text) ? text : throw new FormatException("an http:// or https:// address"));

    /// <summary>A file to read, or an http(s) address; any other kind of address is refused rather than taken as a file name.</summary>
    public static Argument<string?> FileOrUrlArgument(string name, string description)
    {
        var argument = new Argument<string?>(name) { Description = description, Arity = ArgumentArity.ZeroOrOne };
        argument.CustomParser = result => Convert(result, name, text =>
        {
            if (IsHttpUrl(text))
                return text;
            if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && !uri.IsFile && text.Contains("://", StringComparison.Ordinal))
                throw new FormatException("a file or an http:// or https:// address");
            return FullPath(text);
        });
        return argument;
    }

    public static bool IsHttpUrl(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;

    private static string FullPath(string text) =>
        text.Length > 0 && text.IndexOf('\0', StringComparison.Ordinal) < 0 ? System.IO.Path.GetFullPath(text) : throw new FormatException("a file or folder name");

    private static Option<T> Checked<T>(string name, string description, string valueName, Func<string, T> parse)
    {
        var option = new Option<T>(name) { Description = description, HelpName = valueName };
        option.CustomParser = result => Convert(result, name, parse);
        return option;
    }

    private static T? Convert<T>(ArgumentResult result, string name, Func<string, T> parse)
    {
        if (result.Tokens.Count == 0)
            return default;
        var text = result.Tokens[0].Value;
        try
        {
            return parse(text);
        }
        catch (FormatException ex)
        {
            result.AddError($"{name}: '{text}' is not {ex.Message}");
            return default;
        }
    }
}
