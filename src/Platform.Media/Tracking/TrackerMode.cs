namespace Platform.Media.Tracking;

/// <summary>How the tracker uses threads.</summary>
public enum TrackerMode
{
    /// <summary>Tracking on a thread of its own and detection beside it on another; the caller never waits.</summary>
    Worker,

    /// <summary>Everything runs inside <see cref="ImageTracker.Submit"/>, detection on every frame: deterministic, for tests and measurements.</summary>
    Inline,
}
