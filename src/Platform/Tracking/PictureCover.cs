using System.Numerics;

namespace Platform.Tracking;

/// <summary>
/// A camera picture scaled to cover a view rectangle (window pixels, y down): uniformly, centred, the parts that
/// stick out cropped, never stretched. Maps picture pixels to view pixels and back, and projects points of the
/// camera's world (x right, y up, z forward) onto the view, so that 3D surfaces land on the same pixels as the
/// picture shows them.
/// </summary>
public readonly record struct PictureCover(CameraIntrinsics Camera, float ViewX, float ViewY, float ViewWidth, float ViewHeight)
{
    /// <summary>View pixels per picture pixel.</summary>
    public float Scale => Math.Max(ViewWidth / Camera.Width, ViewHeight / Camera.Height);

    /// <summary>Window position of the picture's top-left corner (left of or above the view when cropped).</summary>
    public Vector2 Origin => new(ViewX + (ViewWidth - Camera.Width * Scale) / 2, ViewY + (ViewHeight - Camera.Height * Scale) / 2);

    /// <summary>The part of the picture that is seen: left, top, width, height in picture pixels.</summary>
    public (float X, float Y, float Width, float Height) VisiblePart
    {
        get
        {
            var scale = Scale;
            var origin = Origin;
            return ((ViewX - origin.X) / scale, (ViewY - origin.Y) / scale, ViewWidth / scale, ViewHeight / scale);
        }
    }

    public Vector2 PictureToView(Vector2 picture) => Origin + picture * Scale;

    public Vector2 ViewToPicture(Vector2 view) => (view - Origin) / Scale;

    /// <summary>Where a point of the camera's world appears in the picture (pixels, rows from the top).</summary>
    public static Vector2 ProjectToPicture(CameraIntrinsics camera, Vector3 point) =>
        new((float)(camera.Fx * point.X / point.Z + camera.Cx), (float)(camera.Cy - camera.Fy * point.Y / point.Z));

    public Vector2 Project(Vector3 point) => PictureToView(ProjectToPicture(Camera, point));

    /// <summary>
    /// The projection of the camera's world straight to clip space of a <paramref name="windowWidth"/> ×
    /// <paramref name="windowHeight"/> window (column vectors, y up in clip space, w = z), with depth from
    /// <paramref name="near"/> to <paramref name="far"/> mapped to −1…1.
    /// </summary>
    public Matrix4x4 ClipMatrix(float windowWidth, float windowHeight, float near = 0.01f, float far = 100f)
    {
        var scale = Scale;
        var origin = Origin;
        var fx = (float)Camera.Fx * scale;
        var fy = (float)Camera.Fy * scale;
        var cx = origin.X + (float)Camera.Cx * scale;
        var cy = origin.Y + (float)Camera.Cy * scale;
        return new Matrix4x4(
            2 * fx / windowWidth, 0, 2 * cx / windowWidth - 1, 0,
            0, 2 * fy / windowHeight, 1 - 2 * cy / windowHeight, 0,
            0, 0, (far + near) / (far - near), -2 * far * near / (far - near),
            0, 0, 1, 0);
    }
}
