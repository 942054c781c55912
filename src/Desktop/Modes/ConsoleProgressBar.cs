using System.Globalization;

namespace Desktop.Modes;

/// <summary>
/// Progress of long console work: on a terminal one bar redrawn in place, when the output goes to a
/// file or a pipe one plain line per step (so logs stay readable).
/// </summary>
internal sealed class ConsoleProgressBar : IDisposable
{
    private const int BarCells = 30;

    private readonly TextWriter _output;
    private readonly bool _terminal;
    private readonly Lock _gate = new();
    private int _drawnLength;

    public ConsoleProgressBar(TextWriter? output = null, bool? terminal = null)
    {
        _output = output ?? Console.Out;
        _terminal = terminal ?? !Console.IsOutputRedirected;
    }

    /// <summary>Shows that <paramref name="done"/> of <paramref name="total"/> steps are finished and what runs now.</summary>
    public void Report(int done, int total, string what)
    {
        lock (_gate)
        {
            if (!_terminal)
            {
                _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[{done}/{total}] {what}"));
                return;
            }
            var fraction = total <= 0 ? 1.0 : Math.Clamp((double)done / total, 0, 1);
            var filled = (int)Math.Round(fraction * BarCells);
            var line = string.Create(CultureInfo.InvariantCulture,
                $"[{new string('#', filled)}{new string('-', BarCells - filled)}] {fraction * 100,3:0}% {done}/{total} {what}");
            var room = Math.Max(BarCells + 10, TerminalWidth() - 1);
            if (line.Length > room)
                line = line[..(room - 1)] + "…";
            // Blanks clear what a longer earlier line left behind.
            _output.Write("\r" + line + new string(' ', Math.Max(0, _drawnLength - line.Length)));
            _drawnLength = line.Length;
        }
    }

    /// <summary>Ends the bar's line, so what follows starts on a line of its own.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_terminal && _drawnLength > 0)
                _output.WriteLine();
            _drawnLength = 0;
        }
    }

    private static int TerminalWidth()
    {
        try
        {
            return Console.WindowWidth > 0 ? Console.WindowWidth : 80;
        }
        catch (IOException)
        {
            return 80;
        }
    }
}
