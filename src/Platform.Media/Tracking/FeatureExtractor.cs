using OpenCvSharp;

namespace Platform.Media.Tracking;

/// <summary>
/// ORB features with one set of settings for both sides: targets (at build time, several scales of the
/// reference, spread over the picture) and camera frames (at run time, a short pyramid). Not thread-safe:
/// each thread keeps its own extractor.
/// </summary>
public sealed class FeatureExtractor : IDisposable
{
    /// <summary>Patch and border size; small enough that a card a sixth of the frame wide still yields features.</summary>
    public const int PatchSize = 19;

    /// <summary>Scales of the reference picture features are taken at, so small and large cards both match.</summary>
    public static readonly double[] TargetScales = [1.0, 0.7, 0.5, 0.35, 0.25, 0.18];

    private const int PointsPerScale = 240;
    private const int GridColumns = 6;
    private const int GridRows = 8;

    /// <summary>Fewest features taken from a part of a frame, however small.</summary>
    private const int MinFrameFeatures = 100;

    private readonly ORB _targetOrb = ORB.Create(PointsPerScale * 4, 1.2f, 1, PatchSize, 0, 2, ORBScoreType.Harris, PatchSize, 10);
    private readonly ORB _frameOrb;
    private readonly int _frameFeatures;

    public FeatureExtractor(int frameFeatures = 900)
    {
        _frameFeatures = frameFeatures;
        _frameOrb = ORB.Create(frameFeatures, 1.25f, 4, PatchSize, 0, 2, ORBScoreType.Harris, PatchSize, 10);
    }

    /// <summary>Features of a reference picture (grey, 8-bit) at every scale of <see cref="TargetScales"/>.</summary>
    public TargetFeatures ExtractTarget(Mat referenceGray)
    {
        var points = new List<float>();
        var descriptors = new List<byte>();
        foreach (var scale in TargetScales)
        {
            var (p, d) = ExtractAt(referenceGray, scale);
            points.AddRange(p);
            descriptors.AddRange(d);
        }
        return new TargetFeatures(referenceGray.Width, referenceGray.Height, [.. points], [.. descriptors]);
    }

    /// <summary>
    /// Features of the reference scaled by <paramref name="scale"/>, spread over the picture; points in
    /// full-reference pixels (x0, y0, x1, y1, …), descriptors in point order.
    /// </summary>
    public (float[] Points, byte[] Descriptors) ExtractAt(Mat referenceGray, double scale)
    {
        var width = (int)Math.Round(referenceGray.Width * scale);
        var height = (int)Math.Round(referenceGray.Height * scale);
        if (Math.Min(width, height) < PatchSize * 3)
            return ([], []);
        using var scaled = new Mat();
        Cv2.Resize(referenceGray, scaled, new Size(width, height), 0, 0, InterpolationFlags.Area);
        var kept = Spread(_targetOrb.Detect(scaled), width, height);
        using var described = new Mat();
        _targetOrb.Compute(scaled, ref kept, described);
        if (kept.Length == 0)
            return ([], []);
        var points = new float[kept.Length * 2];
        for (var i = 0; i < kept.Length; i++)
        {
            points[i * 2] = (float)(kept[i].Pt.X / scale);
            points[i * 2 + 1] = (float)(kept[i].Pt.Y / scale);
        }
        described.GetArray(out byte[] rows);
        return (points, rows);
    }

    /// <summary>
    /// Features of a camera frame outside <paramref name="mask"/>'s zero pixels (null: everywhere). A part of a frame
    /// (<paramref name="share"/> of its area) gets that share of the features, so it is covered as densely as a whole frame.
    /// </summary>
    public (Point2f[] Points, Mat Descriptors) ExtractFrame(Mat gray, Mat? mask, double share = 1)
    {
        _frameOrb.MaxFeatures = Math.Clamp((int)Math.Round(_frameFeatures * share), Math.Min(MinFrameFeatures, _frameFeatures), _frameFeatures);
        var descriptors = new Mat();
        _frameOrb.DetectAndCompute(gray, mask ?? new Mat(), out var keypoints, descriptors);
        var points = new Point2f[keypoints.Length];
        for (var i = 0; i < keypoints.Length; i++)
            points[i] = keypoints[i].Pt;
        return (points, descriptors);
    }

    /// <summary>The strongest points of each grid cell, so features cover the whole picture rather than one busy corner.</summary>
    private static KeyPoint[] Spread(KeyPoint[] points, int width, int height)
    {
        var perCell = Math.Max(2, PointsPerScale / (GridColumns * GridRows) + 1);
        var cells = new int[GridColumns * GridRows];
        var kept = new List<KeyPoint>(PointsPerScale);
        foreach (var point in points.OrderByDescending(p => p.Response))
        {
            var cx = Math.Clamp((int)(point.Pt.X * GridColumns / width), 0, GridColumns - 1);
            var cy = Math.Clamp((int)(point.Pt.Y * GridRows / height), 0, GridRows - 1);
            if (cells[cy * GridColumns + cx]++ >= perCell)
                continue;
            kept.Add(point);
            if (kept.Count == PointsPerScale)
                break;
        }
        return [.. kept];
    }

    public void Dispose()
    {
        _targetOrb.Dispose();
        _frameOrb.Dispose();
    }
}
