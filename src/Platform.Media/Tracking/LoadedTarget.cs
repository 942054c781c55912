using OpenCvSharp;

namespace Platform.Media.Tracking;

/// <summary>
/// A target ready for the tracker: its features (for detection) and its reference picture at a few sizes
/// (for frame-to-frame alignment). Immutable once built, so detection and tracking threads share it.
/// </summary>
internal sealed class LoadedTarget : IDisposable
{
    private const int TrackPointsPerLevel = 90;
    private const int SmallestLevelWidth = 48;

    private LoadedTarget(TargetFeatures features, double widthMetres, double heightMetres, ReferenceLevel[] levels)
    {
        Features = features;
        WidthMetres = widthMetres;
        HeightMetres = heightMetres;
        Levels = levels;
    }

    public TargetFeatures Features { get; }

    public double WidthMetres { get; }

    public double HeightMetres { get; }

    /// <summary>Largest first; each half the size of the one before.</summary>
    public ReferenceLevel[] Levels { get; }

    public int ReferenceWidth => Features.ReferenceWidth;

    public int ReferenceHeight => Features.ReferenceHeight;

    /// <summary>Builds the target from its features and its reference picture (any size; grey or colour, 8-bit).</summary>
    public static LoadedTarget Create(TargetFeatures features, Mat reference, double widthMetres, double heightMetres)
    {
        using var gray = new Mat();
        if (reference.Channels() == 1)
            reference.CopyTo(gray);
        else
            Cv2.CvtColor(reference, gray, reference.Channels() == 4 ? ColorConversionCodes.RGBA2GRAY : ColorConversionCodes.BGR2GRAY);
        var full = new Mat();
        Cv2.Resize(gray, full, new Size(features.ReferenceWidth, features.ReferenceHeight), 0, 0, InterpolationFlags.Area);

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
        return new LoadedTarget(features, widthMetres, heightMetres, [.. levels]);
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
        foreach (var level in Levels)
            level.Dispose();
    }
}
