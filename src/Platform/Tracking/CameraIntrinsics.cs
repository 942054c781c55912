namespace Platform.Tracking;

/// <summary>
/// A pinhole camera: focal lengths and principal point in pixels of a <see cref="Width"/> × <see cref="Height"/>
/// picture (pixel rows counted from the top). Lens distortion is taken as already removed.
/// </summary>
public readonly record struct CameraIntrinsics(double Fx, double Fy, double Cx, double Cy, int Width, int Height)
{
    /// <summary>A camera whose horizontal field of view is <paramref name="horizontalFovDegrees"/>, square pixels, centred.</summary>
    public static CameraIntrinsics FromFieldOfView(int width, int height, double horizontalFovDegrees)
    {
        var f = width / 2.0 / Math.Tan(horizontalFovDegrees * Math.PI / 360.0);
        return new CameraIntrinsics(f, f, width / 2.0, height / 2.0, width, height);
    }

    /// <summary>The same camera for a picture scaled to <paramref name="width"/> × <paramref name="height"/>.</summary>
    public CameraIntrinsics Scaled(int width, int height)
    {
        var sx = (double)width / Width;
        var sy = (double)height / Height;
        return new CameraIntrinsics(Fx * sx, Fy * sy, Cx * sx, Cy * sy, width, height);
    }
}
