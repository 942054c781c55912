/*
 * Gives access to a list that Log.Write fills, sharing Log's lock so that reading, clearing and
 * logging take turns.
 */
namespace Platform.Logging;

/// <summary>The lines logged while a capture is open. Dispose to stop collecting.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogLine> _lines;
    private readonly Action _close;
    private readonly Lock _gate;

    internal LogCapture(List<LogLine> lines, Action close, Lock gate)
    {
        _lines = lines;
        _close = close;
        _gate = gate;
    }

    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            // Copies under the lock, so callers enumerate a snapshot that later lines or Clear do
            // not change.
            lock (_gate)
                return [.. _lines];
        }
    }

    public IEnumerable<string> Texts => Lines.Select(l => l.Text);

    public bool Contains(string text) => Lines.Any(l => l.Text == text);

    public bool ContainsPart(string part) => Lines.Any(l => l.Text.Contains(part, StringComparison.Ordinal));

    public int Count(LogLevel level) => Lines.Count(l => l.Level == level);

    public void Clear()
    {
        lock (_gate)
            _lines.Clear();
    }

    /// <summary>
    /// Takes the list out of Log's captures; lines already collected stay readable.
    /// </summary>
    public void Dispose() => _close();
}
