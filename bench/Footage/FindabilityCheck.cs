/*
 * Run builds one list of pictures and uses it twice: as PNG files for the archive builder, whose
 * report holds the scores, and as a card stock for the renderer and the footage run. The two
 * results are joined by position, so the list must keep its order throughout. Share films one card
 * at one width, and the three picture helpers make the weak cards. Everything written to disk goes
 * into a temporary folder, which is deleted even when a step throws.
 */
using System.Globalization;
using Content.Demo;
using Content.Pack;
using OpenCvSharp;
using Platform.Media.Camera;
using Platform.Media.Tracking;
using Platform.Tracking;

namespace FootageBench;

/// <summary>
/// Whether the pack tool's findability score predicts the footage: packs the demo cards and some deliberately weak
/// pictures (plain, detail in one corner, two near-identical cards), prints the pack tool's table, then films each
/// card alone at 15 % and 10 % of the frame width (hand-held, slanted, turned, changing light; footage the pack tool
/// never saw) and prints the share of frames it was reported on beside its score.
/// </summary>
internal static class FindabilityCheck
{
    private const int Seeds = 2;

    public static void Run(CameraIntrinsics camera)
    {
        var pictures = DemoCatalogue.Packages.SelectMany(p => p.Cards.Select(c => (c.Name, CardArt.Paint(p, c)))).ToList();
        // Taken before the weak pictures are appended, so it counts just the demo cards at the
        // head of the list.
        var demo = pictures.Count;
        pictures.Add(("weak_plain", Plain()));
        pictures.Add(("weak_corner", CornerDetail()));
        pictures.Add(("weak_twin_a", SampleCardPictures.Draw(4)));
        // NearCopy paints on the Mat it is given, so it gets a drawing of its own; passing
        // weak_twin_a's Mat would alter both cards.
        pictures.Add(("weak_twin_b", NearCopy(SampleCardPictures.Draw(4))));

        var folder = Path.Combine(Path.GetTempPath(), "footage-findability-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        try
        {
            var builder = new TargetArchiveBuilder("findability");
            foreach (var (name, picture) in pictures)
            {
                var path = Path.Combine(folder, name + ".png");
                Cv2.ImWrite(path, picture);
                builder.Add(name, path, CardStock.CardWidth, CardStock.CardHeight);
            }
            var report = builder.Build(Path.Combine(folder, "findability"));
            Console.WriteLine("[pack tool's table]");
            Console.WriteLine(report.FormatTable());

            using var stock = CardStock.FromPictures(pictures, demo);
            using var renderer = new FootageRenderer(stock, camera);
            var run = new FootageRun(stock, renderer);
            Console.WriteLine("[pack score against the footage: share of frames reported, card alone, inline mode]");
            Console.WriteLine($"  {"card",-12} {"score",5} {"pack found at",13} {"footage 15%",11} {"footage 10%",11}  pack warning");
            // A card counts once if any of three cases holds. With a score of GoodScore or more
            // and 85 % at 15 % it agrees; with the same score, 75 % and no warning it does not. A
            // card below GoodScore without a warning counts whatever the footage shows.
            var agree = 0;
            for (var i = 0; i < stock.Targets.Count; i++)
            {
                var quality = report.Cards[i];
                var at15 = Share(run, i, 0.15);
                var at10 = Share(run, i, 0.10);
                var foundAt = quality.SmallestWidth is { } w ? string.Create(CultureInfo.InvariantCulture, $"{100 * w:F0}%") : "never";
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {quality.Name,-12} {quality.Score,5} {foundAt,13} {100 * at15,10:F0}% {100 * at10,10:F0}%  {quality.Warning}"));
                // The promise: 70 or more is found at 15 %; a warned card is one the footage struggles with (below 80 %).
                if ((quality.Score >= CardQuality.GoodScore && at15 >= 0.8) || (quality.Warning is not null && (at15 < 0.8 || at10 < 0.5))
                    || (quality.Score < CardQuality.GoodScore && quality.Warning is null))
                    agree++;
            }
            Console.WriteLine($"  score and footage agree on {agree}/{stock.Targets.Count} cards (70+ found at 15%; warned cards below 80% at 15% or 50% at 10%)");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double Share(FootageRun run, int target, double width)
    {
        // One shot per seed, from 1 up because the rehearsal uses seed 0. The tracker is loaded
        // with the whole stock, so a card filmed alone can still be mistaken for its twin.
        var shots = Enumerable.Range(1, Seeds).Select(seed => ShotLibrary.Single(seed, target, width)).ToList();
        return run.Run(shots, TrackerMode.Inline).ReportedShare;
    }

    private static Mat Plain()
    {
        var picture = new Mat(720, 480, MatType.CV_8UC3, new Scalar(170, 150, 140));
        // The panel is 20 levels darker than the ground in each channel, which leaves four faint
        // edges as the picture's entire detail.
        Cv2.Rectangle(picture, new Rect(60, 90, 360, 540), new Scalar(150, 130, 120), -1);
        return picture;
    }

    private static Mat CornerDetail()
    {
        var picture = new Mat(720, 480, MatType.CV_8UC3, new Scalar(60, 90, 150));
        using var detail = SampleCardPictures.Draw(9);
        using var small = new Mat();
        Cv2.Resize(detail, small, new Size(220, 330));
        // The destination is a view into the picture, so the copy lands in its pixels. Size and
        // type must match the view, or OpenCV gives the temporary Mat new memory and the picture
        // stays bare.
        small.CopyTo(new Mat(picture, new Rect(12, 12, 220, 330)));
        return picture;
    }

    private static Mat NearCopy(Mat picture)
    {
        Cv2.Rectangle(picture, new Rect(10, 430, 200, 40), Scalar.All(20), -1);
        Cv2.PutText(picture, "CARD 5", new Point(16, 456), HersheyFonts.HersheySimplex, 0.9, Scalar.All(250), 2, LineTypes.AntiAlias);
        return picture;
    }
}
