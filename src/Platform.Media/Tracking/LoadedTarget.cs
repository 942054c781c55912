using OpenCvSharp;
using Platform.Logging;

namespace Platform.Media.Tracking;

/// <summary>
/// A target ready for the tracker: its features (for detection) and its reference picture at a few sizes
/// (for frame-to-frame alignment). Immutable once built, so detection and tracking threads share it. The picture is
/// decoded only when the target is first tracked (or in idle time before), so one that does not decode is reported
/// then, once, and never tracked.
/// </summary>
internal sealed class LoadedTarget : IDisposable
{
    private const int TrackPointsPerLevel = 90;
    private const int SmallestLevelWidth = 48;

    /// <summary>Stands for the levels once the target is disposed: levels built after that are let go at once.</summary>
    private static readonly ReferenceLevel[] Disposed = [];

    private readonly byte[] _encodedReference;
    private ReferenceLevel[]? _levels;
    private int _unreadableReported;

    private LoadedTarget(string name, TargetFeatures features, byte[] encodedReference, double widthMetres, double heightMetres)
    {
        _encodedReference = encodedReference;
        Name = name;
        Features = features;
        WidthMetres = widthMetres;
        HeightMetres = heightMetres;
    }

    public string Name { get; }

    public TargetFeatures Features { get; }

    public double WidthMetres { get; }

    public double HeightMetres { get; }

    /// <summary>
    /// Largest first; each half the size of the one before; none when the picture does not decode. Built when the
    /// target is first tracked or in idle time before (see <see cref="PrepareLevels"/>), not when it is loaded: detection
    /// needs only the features, and most loaded targets are never in view.
    /// </summary>
    public ReferenceLevel[] Levels => Volatile.Read(ref _levels) ?? Publish(BuildLevels());

    /// <summary>
    /// Builds the levels ahead of the first find, which would otherwise wait some milliseconds for them before it is shown.
    /// Meant for idle time: a tracker that needs them meanwhile builds its own rather than wait for it.
    /// </summary>
    public void PrepareLevels()
    {
        if (Volatile.Read(ref _levels) is null)
            Publish(BuildLevels());
    }

    /// <summary>Whether the target can be aligned on frames (its picture decodes); decodes it on first use.</summary>
    public bool Trackable => Levels.Length > 0;

    public int ReferenceWidth => Features.ReferenceWidth;

    public int ReferenceHeight => Features.ReferenceHeight;

    /// <summary>Builds the target from its features and its reference picture's encoded bytes, decoded on first use.</summary>
    public static LoadedTarget Create(string name, TargetFeatures features, byte[] encodedReference, double widthMetres, double heightMetres) =>
        new(name, features, encodedReference, widthMetres, heightMetres);

    /// <summary>A fresh grey copy of the reference picture at the size its features refer to; null when it does not decode.</summary>
    public Mat? DecodeReference()
    {
        if (_encodedReference.Length == 0)
            return null;
        using var gray = Cv2.ImDecode(_encodedReference, ImreadModes.Grayscale);
        if (gray.Empty())
            return null;
        var full = new Mat();
        Cv2.Resize(gray, full, new Size(ReferenceWidth, ReferenceHeight), 0, 0, InterpolationFlags.Area);
        return full;
    }

    private ReferenceLevel[] BuildLevels()
    {
        // The largest level keeps the decoded picture.
        if (DecodeReference() is { } full)
            return BuildLevels(full);
        if (Interlocked.Exchange(ref _unreadableReported, 1) == 0)
            Log.Error("Tracker: target ({0}) has an unreadable picture; it is not tracked", Name);
        return [];
    }

    /// <summary>The levels built first, or <paramref name="built"/> if these are: two threads may build them at once.</summary>
    private ReferenceLevel[] Publish(ReferenceLevel[] built)
    {
        if (Interlocked.CompareExchange(ref _levels, built, null) is not { } first)
            return built;
        foreach (var level in built)
            level.Dispose();
        return first;
    }

    private static ReferenceLevel[] BuildLevels(Mat full)
    {
        var levels = new List<ReferenceLevel>();
        var current = full;
        var scale = 1.0;
        while (true)
        {
            levels.Add(new ReferenceLevel(current, scale, TrackPoints(current)));
            if (current.Width / 2 < SmallestLevelWidth || current.Height / 2 < SmallestLevelWidth)
                break;
            var next = new Mat();
            Cv2.PyrDown(current, next);
            scale *= (double)next.Width / current.Width;
            current = next;
        }
        return [.. levels];
    }

    /// <summary>Level whose size is closest to, but not much under, a card <paramref name="frameWidth"/> pixels wide.</summary>
    public ReferenceLevel LevelFor(double frameWidth)
    {
        var chosen = Levels[0];
        foreach (var level in Levels)
        {
            if (level.Gray.Width >= frameWidth * 0.9)
                chosen = level;
        }
        return chosen;
    }

    private static Point2f[] TrackPoints(Mat gray)
    {
        // Keep clear of the edges: there the reference's window would see past the card.
        var border = Math.Max(4, Math.Min(gray.Width, gray.Height) / 14);
        using var mask = new Mat(gray.Size(), MatType.CV_8UC1, Scalar.All(0));
        mask[new Rect(border, border, gray.Width - 2 * border, gray.Height - 2 * border)].SetTo(Scalar.All(255));
        var spacing = Math.Max(3.0, Math.Sqrt(gray.Width * gray.Height / (double)TrackPointsPerLevel) * 0.6);
        return Cv2.GoodFeaturesToTrack(gray, TrackPointsPerLevel, 0.005, spacing, mask, 5, false, 0.04);
    }

    public void Dispose()
    {
        foreach (var level in Interlocked.Exchange(ref _levels, Disposed) ?? [])
            level.Dispose();
    }
}
