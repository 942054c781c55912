/*
 * Checks how PictureCover lays a 640 × 480 camera picture over a view rectangle. One test compares
 * the scale and visible part with worked values and maps points between picture and view. The
 * other sends 3D points through Project and through ClipMatrix and expects the same window
 * position from both.
 */
using System.Numerics;
using Platform.Tracking;

namespace Platform.Tests.Tracking;

public sealed class PictureCoverTests
{
    private static readonly CameraIntrinsics _camera = new(520, 515, 330, 236, 640, 480);

    [Theory]
    [InlineData(0, 0, 540, 960, 2.0, 185, 0, 270, 480)]      // landscape picture in a portrait view: the sides are cut
    [InlineData(10, 20, 1280, 480, 2.0, 0, 120, 640, 240)]    // a wide view: top and bottom are cut
    [InlineData(0, 0, 320, 240, 0.5, 0, 0, 640, 480)]        // same shape: nothing is cut
    public void The_picture_covers_the_view_uniformly_and_centred(float x, float y, float w, float h, float scale,
        float partX, float partY, float partW, float partH)
    {
        // The scale is the larger of w / 640 and h / 480. For 540 × 960 that is max(0.84, 2) = 2,
        // so 540 / 2 = 270 columns show, starting at (640 − 270) / 2 = 185.
        var cover = new PictureCover(_camera, x, y, w, h);
        Assert.Equal(scale, cover.Scale, 5);
        var part = cover.VisiblePart;
        Assert.Equal((partX, partY, partW, partH), (MathF.Round(part.X, 3), MathF.Round(part.Y, 3), MathF.Round(part.Width, 3), MathF.Round(part.Height, 3)));
        var corner = new Vector2(part.X, part.Y);
        Assert.True(Vector2.Distance(new Vector2(x, y), cover.PictureToView(corner)) < 1e-3f);
        var point = new Vector2(123.5f, 77.25f);
        Assert.True(Vector2.Distance(point, cover.ViewToPicture(cover.PictureToView(point))) < 1e-3f);
    }

    [Fact]
    public void The_clip_matrix_puts_every_point_where_the_picture_shows_it()
    {
        // The 540-wide view starts at x = 30 in a 600-wide window, so the matrix must account for
        // the view's offset as well as its size.
        var cover = new PictureCover(_camera, 30, 0, 540, 960);
        const float Width = 600, Height = 960;
        var clip = cover.ClipMatrix(Width, Height);
        Vector3[] points = [new(0, 0, 0.4f), new(0.05f, -0.03f, 0.35f), new(-0.1f, 0.08f, 0.6f), new(0.02f, 0.01f, 0.1f)];
        foreach (var point in points)
        {
            // Column vectors: clip = M · (x, y, z, 1); the window's y grows downwards.
            var x = clip.M11 * point.X + clip.M12 * point.Y + clip.M13 * point.Z + clip.M14;
            var y = clip.M21 * point.X + clip.M22 * point.Y + clip.M23 * point.Z + clip.M24;
            var z = clip.M31 * point.X + clip.M32 * point.Y + clip.M33 * point.Z + clip.M34;
            var w = clip.M41 * point.X + clip.M42 * point.Y + clip.M43 * point.Z + clip.M44;
            // Dividing by w gives −1 to 1 on both axes. The y term is flipped, so 1 lands on
            // window row 0 and −1 on row 960.
            var window = new Vector2((x / w + 1) / 2 * Width, (1 - y / w) / 2 * Height);
            Assert.True(Vector2.Distance(cover.Project(point), window) < 0.01f, $"{point}: {window} against {cover.Project(point)}");
            // A depth outside −1 to 1 would be clipped away even where x and y are right.
            Assert.InRange(z / w, -1f, 1f);
        }
    }
}
