namespace Platform.Tracking;

/// <summary>
/// What the host provides to trackers created in scenes: the camera (one for the whole run) and a way to make a
/// tracker. The desktop host sets both at start; a <see cref="CameraTracker"/> without its own uses these.
/// </summary>
public static class TrackingServices
{
    public static ICameraSource? Camera { get; set; }

    public static Func<ITargetTracker>? CreateTracker { get; set; }
}
