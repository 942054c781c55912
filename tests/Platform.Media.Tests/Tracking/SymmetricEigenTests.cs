using OpenCvSharp;
using Platform.Media.Tracking;

namespace Platform.Media.Tests.Tracking;

public sealed class SymmetricEigenTests
{
    [Theory]
    // the normal matrix of a homography's linear equations on a card's corner points seen turned and tilted, with the
    // flow's sub-pixel noise, without it (an exact fit: the smallest eigenvalue is about zero), and on raw pixels
    // (badly balanced: entries from one to 10¹⁰)
    [InlineData(0.4, true)]
    [InlineData(0.0, true)]
    [InlineData(0.4, false)]
    public void The_smallest_eigenvector_is_the_librarys(double noise, bool normalised)
    {
        var normal = NormalMatrix(CardPoints(noise), normalised);
        using var matrix = new Mat(9, 9, MatType.CV_64FC1);
        matrix.SetArray(normal);
        using var values = new Mat();
        using var vectors = new Mat();
        Cv2.Eigen(matrix, values, vectors);
        vectors.GetArray(out double[] all);
        var library = all.AsSpan(72, 9).ToArray();

        var ours = new double[9];
        SymmetricEigen.Smallest(normal.ToArray(), 9, ours);

        // An eigenvector's sign is arbitrary.
        var sign = Math.Sign(ours.Zip(library).Sum(pair => pair.First * pair.Second));
        Assert.All(ours.Zip(library), pair => Assert.Equal(pair.Second, sign * pair.First, 1e-9));
    }

    [Fact]
    public void A_matrix_already_diagonal_gives_the_axis_of_its_smallest_value()
    {
        double[] diagonal = [4, 0, 0, 0, 0.5, 0, 0, 0, 9];
        var vector = new double[3];

        SymmetricEigen.Smallest(diagonal, 3, vector);

        Assert.Equal([0, 1, 0], vector.Select(Math.Abs));
    }

    /// <summary>Corner points of a sample card's picture and where a turned, tilted view puts them, give or take <paramref name="noise"/> px.</summary>
    private static List<(Point2d From, Point2d To)> CardPoints(double noise)
    {
        using var picture = SampleTargets.Picture(2);
        using var gray = picture.Channels() == 1 ? picture.Clone() : picture.CvtColor(picture.Channels() == 4 ? ColorConversionCodes.BGRA2GRAY : ColorConversionCodes.BGR2GRAY);
        var corners = Cv2.GoodFeaturesToTrack(gray, 120, 0.01, 6, null!, 3, false, 0.04);
        var view = Homography.FromCorners(gray.Width, gray.Height,
            [new Point2d(212, 96), new Point2d(431, 121), new Point2d(407, 302), new Point2d(188, 268)]);
        var random = new Random(5);
        return [.. corners.Select(c =>
        {
            var seen = view.Apply(c.X, c.Y);
            return (new Point2d(c.X, c.Y), new Point2d(seen.X + (random.NextDouble() - 0.5) * 2 * noise, seen.Y + (random.NextDouble() - 0.5) * 2 * noise));
        })];
    }

    /// <summary>AᵀA of the two linear equations each point pair gives a homography, on points centred and scaled to a spread of one when <paramref name="normalised"/>.</summary>
    private static double[] NormalMatrix(List<(Point2d From, Point2d To)> points, bool normalised)
    {
        var (from, to) = (Balance(points.Select(p => p.From).ToList(), normalised), Balance(points.Select(p => p.To).ToList(), normalised));
        var normal = new double[81];
        for (var i = 0; i < points.Count; i++)
        {
            var (sx, sy, dx, dy) = (from[i].X, from[i].Y, to[i].X, to[i].Y);
            double[][] rows =
            [
                [sx, sy, 1, 0, 0, 0, -dx * sx, -dx * sy, -dx],
                [0, 0, 0, sx, sy, 1, -dy * sx, -dy * sy, -dy],
            ];
            foreach (var row in rows)
            {
                for (var j = 0; j < 9; j++)
                {
                    for (var k = 0; k < 9; k++)
                        normal[j * 9 + k] += row[j] * row[k];
                }
            }
        }
        return normal;
    }

    private static List<Point2d> Balance(List<Point2d> points, bool normalised)
    {
        if (!normalised)
            return points;
        var (mx, my) = (points.Average(p => p.X), points.Average(p => p.Y));
        var (spreadX, spreadY) = (points.Average(p => Math.Abs(p.X - mx)), points.Average(p => Math.Abs(p.Y - my)));
        return [.. points.Select(p => new Point2d((p.X - mx) / spreadX, (p.Y - my) / spreadY))];
    }
}
