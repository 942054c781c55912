using OpenCvSharp;

namespace Platform.Media.Tracking;

/// <summary>
/// The targets as a fast camera sweep shows them once the frame is squeezed along the sweep (see <see cref="SlantView"/>):
/// each reference squeezed alike along a few directions (a card may lie any way across the sweep) and smeared a little
/// along the squeeze, as what is left of the smear, at the sizes of the cards a sweep passes over. Immutable once built;
/// any number of threads may search it.
/// </summary>
internal sealed class SweptTargets
{
    /// <summary>How much the frame is squeezed along the sweep: a smear of about 20 px becomes one of about 10.</summary>
    public const double Squeeze = 2;

    /// <summary>Directions across the card (half a turn) a reference is squeezed along; features bear about 15° either side.</summary>
    private const int Directions = 6;

    /// <summary>
    /// Smears (pixels of a squeezed view) left on a card after the squeeze; each reference view is smeared by each. Shorter
    /// than the shutter's smear squeezed (about 9 px at 30 px a frame): on sweeps of 17–36 px a frame, cards' features
    /// matched a reference smeared by 6 px two to three times as often as one smeared by 10. Which of 4 and 6 suits a card
    /// varies from card to card (one crossing at 35 px a frame gave twice the true matches against 4, another was found
    /// frames later with 4 alone); with both, both were found in time. One point smeared both ways lies at one spot, so
    /// its two entries do not fail each other's ratio test.
    /// </summary>
    private static readonly int[] LeftSmears = [4, 6];

    /// <summary>The one smear of a large set's references: both would double their memory, about 0.4 MB a target.</summary>
    private static readonly int[] LargeSetSmears = [6];

    /// <summary>Reference scales: with the frame's pyramid, cards of about an eighth to a half of the frame width.</summary>
    private static readonly double[] Scales = [0.35, 0.25, 0.18];

    /// <param name="features">Per target, in the order of the set (see <see cref="Prepare"/>).</param>
    public SweptTargets(TargetFeatures[] features)
    {
        Features = features;
        Index = new DescriptorIndex(features);
    }

    /// <summary>Per target, in the order of the set: points in reference pixels, as for its plain features.</summary>
    public IReadOnlyList<TargetFeatures> Features { get; }

    public DescriptorIndex Index { get; }

    /// <summary>
    /// One target's features as sweeps show it; <paramref name="kernel"/> is scratch memory. <paramref name="largeSet"/>: the
    /// target is one of many, whose references take one smear only.
    /// </summary>
    public static TargetFeatures Prepare(LoadedTarget target, FeatureExtractor extractor, Mat kernel, bool largeSet)
    {
        using var reference = target.DecodeReference();
        // Never tracked, so never looked for in a sweep either.
        if (reference is null)
            return new TargetFeatures(target.ReferenceWidth, target.ReferenceHeight, [], []);
        var points = new List<float>();
        var descriptors = new List<byte>();
        foreach (var scale in Scales)
        {
            for (var d = 0; d < Directions; d++)
            {
                var radians = Math.PI * d / Directions;
                var view = new SlantView(radians, scale / Squeeze, scale);
                using var squeezed = view.WarpPicture(reference, FeatureExtractor.PatchSize);
                foreach (var smear in largeSet ? LargeSetSmears : LeftSmears)
                {
                    using var picture = new Mat();
                    Cv2.Filter2D(squeezed, picture, -1, Line(kernel, radians, smear), borderType: BorderTypes.Replicate);
                    var (found, rows) = extractor.ExtractView(picture);
                    foreach (var point in found)
                    {
                        var back = view.ToFrame(point);
                        points.Add((float)back.X);
                        points.Add((float)back.Y);
                    }
                    descriptors.AddRange(rows);
                }
            }
        }
        return new TargetFeatures(reference.Width, reference.Height, [.. points], [.. descriptors]);
    }

    /// <summary>An even smear of <paramref name="smear"/> pixels along <paramref name="radians"/>.</summary>
    private static Mat Line(Mat kernel, double radians, int smear)
    {
        var size = smear | 1;
        kernel.Create(size, size, MatType.CV_32FC1);
        kernel.SetTo(Scalar.All(0));
        var half = size / 2.0;
        var ux = Math.Cos(radians) * (smear - 1) / 2;
        var uy = Math.Sin(radians) * (smear - 1) / 2;
        Cv2.Line(kernel, new Point((int)Math.Round(half - ux), (int)Math.Round(half - uy)), new Point((int)Math.Round(half + ux), (int)Math.Round(half + uy)), Scalar.All(1));
        Cv2.Multiply(kernel, Scalar.All(1 / Cv2.Sum(kernel).Val0), kernel);
        return kernel;
    }
}
