namespace Platform.Tracking;

/// <summary>
/// Starts and stops recognition without touching the camera: while stopped, the camera's tracker looks for
/// nothing and every found target has been reported lost.
/// </summary>
public sealed class ObjectTracker
{
    private readonly Action _stopped;

    internal ObjectTracker(Action stopped) => _stopped = stopped;

    public bool IsActive { get; private set; } = true;

    public void Start() => IsActive = true;

    public void Stop()
    {
        if (!IsActive)
            return;
        IsActive = false;
        _stopped();
    }
}
