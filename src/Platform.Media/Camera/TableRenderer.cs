using System.Numerics;
using OpenCvSharp;
using Platform.Media.Tracking;
using Platform.Tracking;

namespace Platform.Media.Camera;

/// <summary>
/// Renders what a phone camera held over the virtual table sees: the table and its cards in true perspective,
/// light falling off towards the edges, a little defocus blur and sensor noise. The tracker only ever sees
/// these pixels; the exact poses and corners are known, so tests and benchmarks can check it against them.
/// </summary>
public sealed class TableRenderer : IDisposable
{
    private const float TableSize = 1.6f;
    private const int TableTexels = 1024;

    private readonly Mat _table;
    private readonly Mat _falloff;
    private readonly Mat _noise;
    private readonly Mat _wide = new();
    private readonly Random _random;

    public TableRenderer(CameraIntrinsics camera, int seed = 1)
    {
        Camera = camera;
        _random = new Random(seed);
        _table = TableTexture(seed);
        _falloff = Falloff(camera.Width, camera.Height);
        _noise = new Mat(camera.Height, camera.Width, MatType.CV_16SC4);
    }

    public CameraIntrinsics Camera { get; }

    /// <summary>Defocus blur (Gaussian sigma in pixels); 0 switches it off.</summary>
    public double Blur { get; set; } = 0.7;

    /// <summary>Sensor noise (standard deviation in grey levels); 0 switches it off.</summary>
    public double Noise { get; set; } = 3.0;

    /// <summary>Renders the table seen from <paramref name="rig"/> into <paramref name="output"/> (RGBA, camera size).</summary>
    public void Render(TableCameraRig rig, IEnumerable<TableCard> cards, Mat output)
    {
        output.Create(Camera.Height, Camera.Width, MatType.CV_8UC4);
        var tableToFrame = PlaneToFrame(rig, Vector3.Zero, Quaternion.Identity, TableSize, TableSize, TableTexels, TableTexels);
        using (var m = tableToFrame.ToMat())
            Cv2.WarpPerspective(_table, output, m, output.Size(), InterpolationFlags.Linear, BorderTypes.Reflect);

        foreach (var card in cards)
            DrawCard(rig, card, output);

        Cv2.Multiply(output, _falloff, output, 1 / 255.0);
        if (Blur > 0)
            Cv2.GaussianBlur(output, output, new Size(0, 0), Blur);
        if (Noise > 0)
        {
            Cv2.SetTheRNG((ulong)_random.NextInt64(1, long.MaxValue));
            Cv2.Randn(_noise, Scalar.All(0), new Scalar(Noise, Noise, Noise, 0));
            output.ConvertTo(_wide, MatType.CV_16SC4);
            Cv2.Add(_wide, _noise, _wide);
            _wide.ConvertTo(output, MatType.CV_8UC4);
        }
    }

    /// <summary>The card's pose in the camera's world (x right, y up, z forward).</summary>
    public static TargetPose CardPose(TableCameraRig rig, TableCard card)
    {
        var inverse = Quaternion.Inverse(rig.Rotation);
        return new TargetPose(rig.ToCamera(card.Centre), Quaternion.Normalize(Quaternion.Concatenate(card.Rotation, inverse)));
    }

    /// <summary>The card's corners in the picture: top-left, top-right, bottom-right, bottom-left of its picture.</summary>
    public Vector2[] CardCorners(TableCameraRig rig, TableCard card)
    {
        var pose = CardPose(rig, card);
        var hw = card.Width / 2;
        var hh = card.Height / 2;
        return [Project(pose.Transform(new(-hw, 0, hh))), Project(pose.Transform(new(hw, 0, hh))),
            Project(pose.Transform(new(hw, 0, -hh))), Project(pose.Transform(new(-hw, 0, -hh)))];
    }

    /// <summary>Where a camera-frame point appears in the picture.</summary>
    public Vector2 Project(Vector3 point) =>
        new((float)(Camera.Fx * point.X / point.Z + Camera.Cx), (float)(Camera.Cy - Camera.Fy * point.Y / point.Z));

    /// <summary>The table point seen at picture pixel <paramref name="pixel"/> (x, z on the table), or null above the horizon.</summary>
    public Vector2? TablePoint(TableCameraRig rig, Vector2 pixel)
    {
        var ray = new Vector3((float)((pixel.X - Camera.Cx) / Camera.Fx), (float)((Camera.Cy - pixel.Y) / Camera.Fy), 1);
        var direction = Vector3.Transform(ray, rig.Rotation);
        if (direction.Y >= -1e-4f)
            return null;
        var t = -rig.Position.Y / direction.Y;
        var hit = rig.Position + direction * t;
        return new Vector2(hit.X, hit.Z);
    }

    private void DrawCard(TableCameraRig rig, TableCard card, Mat output)
    {
        var corners = CardCorners(rig, card);
        var pose = CardPose(rig, card);
        if (pose.Position.Z <= 0.01f)
            return;
        var left = Math.Max(0, (int)Math.Floor(corners.Min(c => c.X)) - 1);
        var top = Math.Max(0, (int)Math.Floor(corners.Min(c => c.Y)) - 1);
        var right = Math.Min(output.Width, (int)Math.Ceiling(corners.Max(c => c.X)) + 2);
        var bottom = Math.Min(output.Height, (int)Math.Ceiling(corners.Max(c => c.Y)) + 2);
        if (right <= left || bottom <= top)
            return;
        var roi = Rect.FromLTRB(left, top, right, bottom);
        var pictureToFrame = PlaneToFrame(rig, card.Centre, card.Rotation, card.Width, card.Height, card.Picture.Width, card.Picture.Height);
        using var m = Homography.Translation(-roi.X, -roi.Y).After(pictureToFrame).ToMat();
        using var target = new Mat(output, roi);
        Cv2.WarpPerspective(card.Picture, target, m, roi.Size, InterpolationFlags.Linear, BorderTypes.Transparent);
    }

    /// <summary>
    /// Picture pixels of a flat rectangle (centre, rotation, physical size, picture size) to frame pixels,
    /// </summary>
    private Homography PlaneToFrame(TableCameraRig rig, Vector3 centre, Quaternion rotation, float width, float height, int pixelsWide, int pixelsHigh)
    {
        var inverse = Quaternion.Inverse(rig.Rotation);
        var across = Vector3.Transform(Vector3.Transform(Vector3.UnitX * (width / pixelsWide), rotation), inverse);
        var down = Vector3.Transform(Vector3.Transform(-Vector3.UnitZ * (height / pixelsHigh), rotation), inverse);
        var origin = rig.ToCamera(centre + Vector3.Transform(new Vector3(-width / 2, 0, height / 2), rotation));
        Vector3[] columns = [across, down, origin];
        var h = new double[9];
        for (var c = 0; c < 3; c++)
        {
            var v = columns[c];
            h[c] = Camera.Fx * v.X + Camera.Cx * v.Z;
            h[3 + c] = -Camera.Fy * v.Y + Camera.Cy * v.Z;
            h[6 + c] = v.Z;
        }
        return new Homography(h);
    }

    private static Mat TableTexture(int seed)
    {
        var random = new Random(seed * 7919 + 1);
        using var small = new Mat(32, 32, MatType.CV_32FC1);
        Cv2.Randu(small, Scalar.All(0), Scalar.All(1));
        using var soft = new Mat();
        Cv2.Resize(small, soft, new Size(TableTexels, TableTexels), 0, 0, InterpolationFlags.Cubic);
        var pixels = new byte[TableTexels * TableTexels * 4];
        var grain = Enumerable.Range(0, TableTexels).Select(_ => random.NextDouble()).ToArray();
        for (var y = 0; y < TableTexels; y++)
        {
            for (var x = 0; x < TableTexels; x++)
            {
                var wave = 0.5 + 0.5 * Math.Sin(y * 0.045 + 3 * soft.At<float>(y, x));
                var shade = 0.72 + 0.12 * wave + 0.06 * grain[y];
                var i = (y * TableTexels + x) * 4;
                pixels[i] = (byte)(170 * shade);
                pixels[i + 1] = (byte)(120 * shade);
                pixels[i + 2] = (byte)(80 * shade);
                pixels[i + 3] = 255;
            }
        }
        return MatPictures.FromPixels(TableTexels, TableTexels, pixels);
    }

    private static Mat Falloff(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var dx = (x - width / 2.0) / (width / 2.0);
                var dy = (y - height / 2.0) / (width / 2.0);
                var light = (1 - 0.35 * (dx * dx + dy * dy)) * (1.0 - 0.08 * dx + 0.05 * dy);
                var v = (byte)Math.Clamp(255 * light, 0, 255);
                var i = (y * width + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = v;
                pixels[i + 3] = 255;
            }
        }
        return MatPictures.FromPixels(width, height, pixels);
    }

    public void Dispose()
    {
        _table.Dispose();
        _falloff.Dispose();
        _noise.Dispose();
        _wide.Dispose();
    }
}
