using Platform.Graphics;

namespace Platform.Tracking;

/// <summary>
/// Where camera pictures come from (a simulated table camera, a webcam, a video or picture file).
/// The host calls <see cref="Update"/> once a frame on the main thread; <see cref="Picture"/> then holds the
/// newest frame, which is both what the tracker looks at and what the AR view shows behind its videos.
/// </summary>
public interface ICameraSource : IDisposable
{
    /// <summary>A short description for logs and titles, such as "virtual table" or "webcam 0".</summary>
    string Description { get; }

    CameraIntrinsics Intrinsics { get; }

    /// <summary>The newest frame (RGBA). Its <see cref="Texture.Version"/> grows with every new frame.</summary>
    Texture Picture { get; }

    /// <summary>Counts frames from 0; -1 before the first one.</summary>
    long FrameNumber { get; }

    /// <summary>Engine time (seconds) at which the newest frame was taken.</summary>
    double FrameTime { get; }

    /// <summary>Something to draw over the picture for the user (the virtual table's tray), or null.</summary>
    Texture? Overlay { get; }

    /// <summary>True once the source stopped delivering frames for good (a camera that went away or failed).</summary>
    bool Stopped => false;

    /// <summary>Takes the newest frame if there is one; true when <see cref="Picture"/> changed.</summary>
    bool Update(double time);
}
