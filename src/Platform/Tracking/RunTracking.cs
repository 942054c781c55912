namespace Platform.Tracking;

/// <summary>
/// The tracking services of one run: the camera, how to make a tracker, and the image targets that are
/// live (active and enabled) in its scenes, in the order they came on.
/// </summary>
public sealed class RunTracking
{
    private readonly List<ImageTarget> _live = [];

    /// <summary>The camera (one for the whole run); the host sets it at start.</summary>
    public ICameraSource? Camera { get; set; }

    /// <summary>Makes a tracker for a <see cref="CameraTracker"/> without its own; the host sets it at start.</summary>
    public Func<ITargetTracker>? CreateTracker { get; set; }

    internal List<ImageTarget> LiveTargets()
    {
        lock (_live)
            return [.. _live];
    }

    internal void TargetOn(ImageTarget target)
    {
        lock (_live)
            _live.Add(target);
    }

    internal void TargetOff(ImageTarget target)
    {
        lock (_live)
            _live.Remove(target);
    }
}
