namespace Desktop.Hosting;

/// <summary>What a windowed run is asked to do besides showing the app.</summary>
public sealed record HostOptions
{
    public string Title { get; init; } = "Photo Cards";

    /// <summary>Write the window to this PNG after <see cref="Frames"/> frames and exit.</summary>
    public string? Screenshot { get; init; }

    public int? Frames { get; init; }

    /// <summary>A script of timed input (see <see cref="Scripting.InputScript"/>).</summary>
    public string? Script { get; init; }

    /// <summary>Stop after this many seconds of real time.</summary>
    public double? Seconds { get; init; }

    /// <summary>
    /// Scripted and screenshot runs advance the app clock by exactly one sixtieth of a second a
    /// frame, so they replay the same way on a slow machine as on a fast one.
    /// </summary>
    public bool SteppedClock => Screenshot is not null || Script is not null || Frames is not null;
}
