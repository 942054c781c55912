using System.Globalization;

namespace Platform.Logging;

/// <summary>
/// The one logger of the run. <see cref="Enabled"/> is the global switch (a store build turns it off).
/// Lines go to the console, to an optional log file, and to any capture a test opened.
/// Callable from any thread; sinks are written under a lock.
/// </summary>
public static class Log
{
    private static readonly Lock _gate = new();
    private static readonly List<List<LogLine>> _captures = [];

    /// <summary>The captures opened in this flow of work; lines logged in it go to these only.</summary>
    private static readonly AsyncLocal<List<LogLine>[]?> _flowCaptures = new();
    private static StreamWriter? _file;
    private static volatile bool _enabled = true;

    /// <summary>When false every line is dropped, whatever its level.</summary>
    public static bool Enabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    /// <summary>Echo lines to standard output (on by default; tests switch it off to stay quiet).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Info(string format, params object?[] args) => Write(LogLevel.Info, Format(format, args));

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Warning(string format, params object?[] args) => Write(LogLevel.Warning, Format(format, args));

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Error(string format, params object?[] args) => Write(LogLevel.Error, Format(format, args));

    public static void Exception(Exception exception, string context) =>
        Write(LogLevel.Error, $"{context}: {exception}");

    /// <summary>
    /// Sends every later line to <paramref name="path"/> too (appending), until <see cref="CloseFile"/>.
    /// A file that cannot be opened is reported on the console, which then carries the log alone; false then.
    /// </summary>
    public static bool OpenFile(string path)
    {
        string problem;
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read))
                {
                    AutoFlush = true,
                };
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                problem = ex.Message;
            }
        }
        Write(LogLevel.Warning, $"The log file {path} cannot be written ({problem}); logging to the console only");
        return false;
    }

    public static void CloseFile()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    /// <summary>Collects lines until the returned capture is disposed.</summary>
    public static LogCapture Capture()
    {
        var lines = new List<LogLine>();
        lock (_gate)
            _captures.Add(lines);
        _flowCaptures.Value = [.. _flowCaptures.Value ?? [], lines];
        return new LogCapture(lines, () =>
        {
            lock (_gate)
                _captures.Remove(lines);
        }, _gate);
    }

    private static void Write(LogLevel level, string text)
    {
        if (!_enabled)
            return;
        var line = new LogLine(level, text);
        lock (_gate)
        {
            // A line from a flow that opened captures goes to those; one from elsewhere (a thread that
            // carries no flow) goes to every open capture, as there is no telling whose it is.
            var flow = _flowCaptures.Value;
            foreach (var capture in _captures)
            {
                if (flow is null || Array.IndexOf(flow, capture) >= 0)
                    capture.Add(line);
            }
            var prefix = level switch
            {
                LogLevel.Warning => "[warning] ",
                LogLevel.Error => "[error] ",
                _ => "",
            };
            if (ConsoleEnabled)
                Console.Out.WriteLine(prefix + text);
            _file?.WriteLine(prefix + text);
        }
    }

    private static string Format(string format, object?[] args) =>
        string.Format(CultureInfo.InvariantCulture, format, args);
}
