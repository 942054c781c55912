/*
 * Open decodes the file once, converts it to RGBA and fills the texture; after that the pixels
 * stay as they are. Update only advances FrameNumber and FrameTime, which is how a consumer sees a
 * new frame. Until the first Update they are -1 and NaN.
 */
using OpenCvSharp;
using Platform.Graphics;
using Platform.Tracking;

namespace Platform.Media.Camera;

/// <summary>A picture file as a camera: the same frame, delivered 30 times a second so tracking runs on it.</summary>
public sealed class StillCamera : ICameraSource
{
    private const double Interval = 1 / 30.0;
    private double _lastTime = double.NegativeInfinity;

    private StillCamera(string description, Texture picture)
    {
        Description = description;
        Picture = picture;
        Intrinsics = CameraIntrinsics.FromFieldOfView(picture.Width, picture.Height, 60);
    }

    /// <summary>Null when the file is not a readable picture.</summary>
    public static StillCamera? Open(string path)
    {
        using var bgr = Cv2.ImRead(path, ImreadModes.Color);
        if (bgr.Empty())
            return null;
        using var rgba = new Mat();
        Cv2.CvtColor(bgr, rgba, ColorConversionCodes.BGR2RGBA);
        var texture = new Texture(rgba.Width, rgba.Height) { Name = Path.GetFileName(path) };
        MatPictures.CopyTo(rgba, texture);
        return new StillCamera(Path.GetFileName(path), texture);
    }

    public string Description { get; }

    public CameraIntrinsics Intrinsics { get; }

    public Texture Picture { get; }

    public Texture? Overlay => null;

    public long FrameNumber { get; private set; } = -1;

    public double FrameTime { get; private set; } = double.NaN;

    public bool Update(double time)
    {
        // Negative infinity in _lastTime lets the first call through. The small tolerance keeps
        // rounding from rejecting a call exactly one interval later: called at 0, 1/60 and 2/60 s,
        // it delivers, refuses, delivers. A time earlier than the last is refused too.
        if (time - _lastTime < Interval - 1e-9)
            return false;
        _lastTime = time;
        FrameNumber++;
        FrameTime = time;
        return true;
    }

    public void Dispose()
    {
    }
}
