using OpenCvSharp;
using Platform.Media.Tracking;

namespace Platform.Media.Tests.Tracking;

public sealed class FlowPointFitTests
{
    // A card 200 × 150 px seen turned and tilted: the kind of mapping the aligner fits every frame.
    private static readonly Homography Tilted = Homography.FromCorners(200, 150,
        [new Point2d(212, 96), new Point2d(431, 121), new Point2d(407, 302), new Point2d(188, 268)]);

    [Theory]
    // share of points slid off tens of pixels, as flow points on a finger or on glare are
    [InlineData(0.0)]
    [InlineData(0.1)]
    [InlineData(0.2)]
    // too many for the least-squares fits: the robust fit finds the card
    [InlineData(0.45)]
    public void The_fit_follows_the_points_that_agree_and_counts_them(double strayShare)
    {
        var (from, to, stray) = Points(Tilted, 80, strayShare, noise: 0.3);
        var fit = new FlowPointFit();

        var result = fit.Fit(from, to, 1.5);

        Assert.NotNull(result);
        Assert.True(CornerError(result.Value.Homography, Tilted) < 0.6, $"corner error {CornerError(result.Value.Homography, Tilted):F2} px");
        Assert.Equal(from.Count - stray, result.Value.Inliers);
    }

    [Theory]
    // the strays the aligner told apart left out of the start, and a third of the good points with them
    [InlineData(0.3, 3)]
    // a start on every other good point
    [InlineData(0.1, 2)]
    public void A_fit_started_on_the_likely_points_is_judged_on_all(double strayShare, int skipEvery)
    {
        var (from, to, stray) = Points(Tilted, 80, strayShare, noise: 0.3);
        var likely = Enumerable.Range(stray, from.Count - stray).Where(i => i % skipEvery != 0).ToList();
        var fit = new FlowPointFit();

        var result = fit.Fit(from, to, 1.5, likely: likely);

        Assert.NotNull(result);
        Assert.True(CornerError(result.Value.Homography, Tilted) < 0.6, $"corner error {CornerError(result.Value.Homography, Tilted):F2} px");
        Assert.Equal(from.Count - stray, result.Value.Inliers);
    }

    [Fact]
    public void The_least_squares_fit_is_the_vision_librarys_plain_fit()
    {
        var (from, to, _) = Points(Tilted, 60, 0, noise: 0.5);
        var fitter = new HomographyFitter();
        using var library = Cv2.FindHomography(from, to);

        var ours = fitter.Fit(from, to);

        Assert.NotNull(ours);
        Assert.True(CornerError(ours.Value, Homography.FromMat(library)) < 1e-4, $"{CornerError(ours.Value, Homography.FromMat(library)):E2} px");
    }

    [Fact]
    public void Points_that_cannot_fix_a_homography_give_none()
    {
        var fitter = new HomographyFitter();
        List<Point2d> three = [new(0, 0), new(10, 0), new(0, 10)];
        List<Point2d> onALine = [new(0, 0), new(10, 10), new(20, 20), new(30, 30), new(40, 40)];

        Assert.Null(fitter.Fit(three, three));
        Assert.Null(fitter.Fit(onALine, onALine.Select(p => new Point2d(p.X + 5, p.Y)).ToList()));
    }

    /// <summary>Points spread over the card and mapped by <paramref name="truth"/>, some slid 20–60 px off at random.</summary>
    private static (List<Point2d> From, List<Point2d> To, int Stray) Points(Homography truth, int count, double strayShare, double noise)
    {
        var random = new Random(7);
        var from = new List<Point2d>();
        var to = new List<Point2d>();
        var stray = (int)Math.Round(count * strayShare);
        for (var i = 0; i < count; i++)
        {
            var x = 15 + random.NextDouble() * 170;
            var y = 12 + random.NextDouble() * 126;
            var p = truth.Apply(x, y);
            var dx = (random.NextDouble() - 0.5) * 2 * noise;
            var dy = (random.NextDouble() - 0.5) * 2 * noise;
            if (i < stray)
            {
                var angle = random.NextDouble() * 2 * Math.PI;
                var length = 20 + random.NextDouble() * 40;
                (dx, dy) = (Math.Cos(angle) * length, Math.Sin(angle) * length);
            }
            from.Add(new Point2d(x, y));
            to.Add(new Point2d(p.X + dx, p.Y + dy));
        }
        return (from, to, stray);
    }

    private static double CornerError(Homography a, Homography b) =>
        a.Corners(200, 150).Zip(b.Corners(200, 150)).Max(pair => Math.Sqrt(
            (pair.First.X - pair.Second.X) * (pair.First.X - pair.Second.X) + (pair.First.Y - pair.Second.Y) * (pair.First.Y - pair.Second.Y)));
}
