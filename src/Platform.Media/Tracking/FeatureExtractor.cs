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

    private const float LevelScale = 1.25f;
    private const int FrameLevels = 4;

    /// <summary>Candidates a frame's detector finds for each feature kept, so repeated texture can be passed over.</summary>
    private const int CandidatesPerFeature = 3;

    /// <summary>Pieces shared with other features of the frame (see <see cref="SharedPieces"/>) that halve a feature's strength.</summary>
    private const float SharedPiecesHalvingStrength = 4;

    /// <summary>
    /// Median of pieces shared (see <see cref="SharedPieces"/>) above which a frame is taken again without its repeated
    /// texture: 85-150 on a sheet of print, 15-40 where a card, even one filling the features, lies on a plain table.
    /// For the usual number of features: more features share proportionally more.
    /// </summary>
    private const int RepeatedFrameSharedPieces = 60;

    private readonly ORB _targetOrb = ORB.Create(PointsPerScale * 4, 1.2f, 1, PatchSize, 0, 2, ORBScoreType.Harris, PatchSize, 10);
    private int[]? _pieceCounts;
    private readonly ORB _frameOrb;
    private readonly int _frameFeatures;

    public FeatureExtractor(int frameFeatures = 900)
    {
        _frameFeatures = frameFeatures;
        _frameOrb = ORB.Create(frameFeatures, LevelScale, FrameLevels, PatchSize, 0, 2, ORBScoreType.Harris, PatchSize, 10);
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
        var (kept, rows) = ExtractView(scaled);
        var points = new float[kept.Length * 2];
        for (var i = 0; i < kept.Length; i++)
        {
            points[i * 2] = (float)(kept[i].X / scale);
            points[i * 2 + 1] = (float)(kept[i].Y / scale);
        }
        return (points, rows);
    }

    /// <summary>Target features of a view of a reference picture (scaled or warped), spread over it; points in view pixels.</summary>
    public (Point2f[] Points, byte[] Descriptors) ExtractView(Mat view)
    {
        var kept = Spread(_targetOrb.Detect(view), view.Width, view.Height);
        using var described = new Mat();
        _targetOrb.Compute(view, ref kept, described);
        if (kept.Length == 0)
            return ([], []);
        described.GetArray(out byte[] rows);
        return ([.. kept.Select(k => k.Pt)], rows);
    }

    /// <summary>
    /// Features of a camera frame outside <paramref name="mask"/>'s zero pixels (null: everywhere). A part of a frame
    /// (<paramref name="share"/> of its area) gets that share of the features, so it is covered as densely as a whole frame;
    /// a share above 1 takes that many times the usual number.
    /// A frame mostly of repeated texture is taken again from more candidates, so a small card on it keeps its corners.
    /// </summary>
    public (Point2f[] Points, Mat Descriptors) ExtractFrame(Mat gray, Mat? mask, double share = 1)
    {
        var budget = Math.Max((int)Math.Round(_frameFeatures * share), Math.Min(MinFrameFeatures, _frameFeatures));
        _frameOrb.MaxFeatures = budget;
        var descriptors = new Mat();
        _frameOrb.DetectAndCompute(gray, mask ?? new Mat(), out var keypoints, descriptors);
        if (keypoints.Length == budget && Repeated(descriptors))
        {
            descriptors.Dispose();
            return ExtractDistinct(gray, mask, budget);
        }
        return ([.. keypoints.Select(k => k.Pt)], descriptors);
    }

    /// <summary>Whether most of a frame's features are repeated texture (print, tiles), which leaves little for a card.</summary>
    private bool Repeated(Mat descriptors)
    {
        descriptors.GetArray(out byte[] rows);
        var shared = SharedPieces(rows, descriptors.Rows, descriptors.Cols);
        Array.Sort(shared);
        return shared[shared.Length / 2] > RepeatedFrameSharedPieces * Math.Max(1, (double)descriptors.Rows / _frameFeatures);
    }

    /// <summary>The frame's features from more candidates, repeated texture passed over (see <see cref="KeepDistinct"/>).</summary>
    private (Point2f[] Points, Mat Descriptors) ExtractDistinct(Mat gray, Mat? mask, int budget)
    {
        _frameOrb.MaxFeatures = budget * CandidatesPerFeature;
        var candidates = new Mat();
        _frameOrb.DetectAndCompute(gray, mask ?? new Mat(), out var keypoints, candidates);
        if (keypoints.Length <= budget)
            return ([.. keypoints.Select(k => k.Pt)], candidates);
        var length = candidates.Cols;
        candidates.GetArray(out byte[] rows);
        candidates.Dispose();
        var kept = KeepDistinct(keypoints, rows, length, budget);
        var points = new Point2f[kept.Length];
        var keptRows = new byte[kept.Length * length];
        for (var i = 0; i < kept.Length; i++)
        {
            points[i] = keypoints[kept[i]].Pt;
            Array.Copy(rows, kept[i] * length, keptRows, i * length, length);
        }
        var descriptors = new Mat(kept.Length, length, MatType.CV_8UC1);
        descriptors.SetArray(keptRows);
        return (points, descriptors);
    }

    /// <summary>
    /// Of the candidates, the strongest <paramref name="budget"/> in the share of each pyramid level the detector gives it,
    /// a candidate's strength weakened by its near twins in the frame: print, tiles and other repeated texture fill a busy
    /// frame with strong corners that look alike and match no card, and would crowd a small card out.
    /// </summary>
    private int[] KeepDistinct(KeyPoint[] candidates, byte[] rows, int length, int budget)
    {
        var shared = SharedPieces(rows, candidates.Length, length);
        var kept = new List<int>(budget);
        var perLevel = (double)budget * (1 - 1 / LevelScale) / (1 - Math.Pow(1 / LevelScale, FrameLevels));
        for (var level = 0; level < FrameLevels; level++)
        {
            var quota = level == FrameLevels - 1 ? budget - kept.Count : (int)Math.Round(perLevel * Math.Pow(1 / LevelScale, level));
            kept.AddRange(Enumerable.Range(0, candidates.Length).Where(i => candidates[i].Octave == level)
                .OrderByDescending(i => candidates[i].Response / (1 + shared[i] / SharedPiecesHalvingStrength)).Take(quota));
        }
        kept.Sort();
        return [.. kept];
    }

    /// <summary>
    /// For each descriptor, how alike the others in <paramref name="rows"/> are: the count of others sharing each of its
    /// 16-bit pieces, summed (a near copy shares about two of them, an unrelated one rarely any).
    /// </summary>
    private int[] SharedPieces(byte[] rows, int count, int length)
    {
        var shared = new int[count];
        var counts = _pieceCounts ??= new int[1 << 16];
        for (var piece = 0; piece + 1 < length; piece += 2)
        {
            for (var i = 0; i < count; i++)
                counts[rows[i * length + piece] | rows[i * length + piece + 1] << 8]++;
            for (var i = 0; i < count; i++)
                shared[i] += counts[rows[i * length + piece] | rows[i * length + piece + 1] << 8] - 1;
            for (var i = 0; i < count; i++)
                counts[rows[i * length + piece] | rows[i * length + piece + 1] << 8] = 0;
        }
        return shared;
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
