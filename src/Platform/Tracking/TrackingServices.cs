namespace Platform.Tracking;

/// <summary>
/// What the host provides to trackers created in scenes: the camera and a way to make a tracker. A front
/// end to the running engine's <see cref="Engine.Tracking"/>, where the state lives.
/// </summary>
public static class TrackingServices
{
    public static ICameraSource? Camera
    {
        get => Engine.Current?.Tracking.Camera;
        set
        {
            if (Running(value is null) is { } engine)
                engine.Tracking.Camera = value;
        }
    }

    public static Func<ITargetTracker>? CreateTracker
    {
        get => Engine.Current?.Tracking.CreateTracker;
        set
        {
            if (Running(value is null) is { } engine)
                engine.Tracking.CreateTracker = value;
        }
    }

    /// <summary>The running engine; clearing after the run ended has nothing left to clear, setting needs an engine.</summary>
    private static Engine? Running(bool clearing) =>
        Engine.Current ?? (clearing ? null : throw new InvalidOperationException("No engine is running"));
}
