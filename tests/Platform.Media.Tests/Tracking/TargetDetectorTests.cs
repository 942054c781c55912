using System.Numerics;
using OpenCvSharp;
using Platform.Media.Camera;
using Platform.Media.Tracking;
using Platform.Tracking;

namespace Platform.Media.Tests.Tracking;

public sealed class TargetDetectorTests
{
    /// <summary>Six cards laid in two rows of three, as the first rounds of a full table meet them.</summary>
    private static readonly int[] Laid = [0, 3, 5, 6, 7, 2];

    private static Mat TableOfSixCards()
    {
        using var camera = SampleTargets.Camera();
        foreach (var (target, i) in Laid.Select((t, i) => (t, i)))
            camera.Table.Lay(target, new Vector2((i % 3 - 1) * 0.09f, (i / 3 - 0.5f) * 0.13f));
        camera.Update(0);
        return SampleTargets.Gray(camera);
    }

    /// <summary>A detection mask keeping every pixel: a round as while a card elsewhere is tracked.</summary>
    private static Mat Everywhere(Mat gray) => new(gray.Size(), MatType.CV_8UC1, Scalar.All(255));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_table_of_cards_is_found_in_one_round(bool cardTracked)
    {
        using var gray = TableOfSixCards();
        using var loader = new TargetLoader();
        var set = loader.Build(SampleTargets.All);
        using var detector = new TargetDetector();
        using var mask = cardTracked ? Everywhere(gray) : null;
        var searchedBeside = false;

        var found = detector.Detect(gray, mask, set, foundSoFar: _ => searchedBeside = true);

        Assert.Equal(Laid.Order(), found.Select(d => d.Target).Order());
        // With nothing tracked, one search of more features finds them all; otherwise searches beside the finds do.
        Assert.Equal(cardTracked, searchedBeside);
    }

    private static TargetSet LoadedBesideOthers(TargetLoader loader, int count) => loader.Build(BesideOthers(count));

    /// <summary>The sample targets and other sample cards, <paramref name="count"/> in all: their features crowd the index round every frame feature.</summary>
    private static List<TargetData> BesideOthers(int count) =>
        [.. SampleTargets.All.Concat(Enumerable.Range(1000, count - SampleTargets.All.Count).AsParallel().AsOrdered().Select(i =>
        {
            using var picture = SampleCardPictures.Draw(i);
            var prepared = TargetPreparation.Prepare(picture)!;
            return new TargetData($"other_{i}", SampleTargets.Width, SampleTargets.Height, prepared.Features, prepared.ReferencePicture);
        }))];

    [Theory]
    [InlineData(null, false)]
    [InlineData(1, true)]
    [InlineData(40, true)]
    [InlineData(60, false)]
    public void A_card_tracked_lately_among_many_targets_is_found_on_coming_back_though_a_look_alike_takes_its_votes(int? roundsAway, bool found)
    {
        const int card = 3;
        using var camera = SampleTargets.Camera();
        camera.Update(0);
        using var empty = SampleTargets.Gray(camera);
        camera.Table.Lay(card, new Vector2(0, 0));
        camera.Update(1);
        using var gray = SampleTargets.Gray(camera);
        // The same picture printed in another package: every feature of the card has a twin as near, so the index's
        // answers pass the ratio test for neither and the card gets next to no votes among many targets.
        var targets = BesideOthers(300);
        var original = SampleTargets.All[card];
        const int reprint = 151;
        targets.Insert(reprint, new TargetData("reprint", original.Width, original.Height, original.Features, original.ReferencePicture));
        using var loader = new TargetLoader();
        var set = loader.Build(targets);
        Assert.DoesNotContain(reprint, set.BackgroundOwners);
        using var detector = new TargetDetector();
        if (roundsAway is { } rounds)
        {
            detector.Detect(gray, null, set, tracked: [card]);
            // The card leaves the view for a while.
            for (var r = 1; r < rounds; r++)
                Assert.Empty(detector.Detect(empty, null, set, tracked: []));
        }

        // Plain rounds that find nothing alternate with slanted ones, and a slanted one that glimpses a card is followed
        // by another: the card is looked for over the next four rounds.
        var detections = new List<TargetDetector.Detection>();
        for (var r = 0; r < 4 && detections.Count == 0; r++)
            detections = detector.Detect(gray, null, set, tracked: []);

        Assert.Equal(found ? [card] : [], detections.Select(d => d.Target));
    }

    [Fact]
    public void A_search_among_many_targets_confirms_the_cards_it_confirms_among_a_few_and_a_second_round_the_rest()
    {
        using var gray = TableOfSixCards();
        using var loader = new TargetLoader();
        using var detector = new TargetDetector();
        using var everywhere = Everywhere(gray);
        List<int> FirstSearch(TargetSet set, Mat? mask = null)
        {
            List<int>? first = null;
            var found = detector.Detect(gray, mask, set, foundSoFar: f => first ??= [.. f.Select(d => d.Target)]);
            return first ?? [.. found.Select(d => d.Target)];
        }
        // Among few targets with nothing tracked a round takes more features; with a mask, the usual ones, as among many.
        var few = FirstSearch(LoadedBesideOthers(loader, TargetSet.BackgroundTargets), everywhere);
        var many = LoadedBesideOthers(loader, 300);

        var first = detector.Detect(gray, null, many);
        detector.StartOver();
        var firstSearch = FirstSearch(many);
        // The next round, as the tracker runs it, leaves out the cards found and tracked.
        using var rest = new Mat(gray.Size(), MatType.CV_8UC1, Scalar.All(255));
        foreach (var detection in first)
        {
            var target = many.Targets[detection.Target];
            Cv2.FillConvexPoly(rest, detection.Homography.Corners(target.ReferenceWidth, target.ReferenceHeight)
                .Select(c => new Point((int)Math.Round(c.X), (int)Math.Round(c.Y))).ToArray(), Scalar.All(0));
        }
        detector.StartOver();
        var second = detector.Detect(gray, rest, many);

        Assert.Superset(few.ToHashSet(), firstSearch.ToHashSet());
        Assert.Equal(Laid.Order(), first.Concat(second).Select(d => d.Target).Order());
    }

    [Fact]
    public void What_a_search_confirms_is_given_before_the_searches_beside_it()
    {
        using var gray = TableOfSixCards();
        using var loader = new TargetLoader();
        var set = loader.Build(SampleTargets.All);
        using var detector = new TargetDetector();
        using var mask = Everywhere(gray);
        List<int>? first = null;

        var found = detector.Detect(gray, mask, set, foundSoFar: f => first ??= [.. f.Select(d => d.Target)]);

        Assert.NotNull(first);
        Assert.NotEmpty(first);
        Assert.True(first.Count < found.Count, "the searches beside the first finds found no more");
        Assert.Equal(first, found.Take(first.Count).Select(d => d.Target));
    }

    /// <summary>
    /// The frame as a camera sweeping 44 px a frame down and to the right, (40, 18), sees it: a short exposure
    /// smears everything by 15 px along the sweep.
    /// </summary>
    private static Mat SweepSmear(Mat gray)
    {
        using var kernel = new Mat(23, 23, MatType.CV_32FC1, Scalar.All(0));
        Cv2.Line(kernel, new Point(4, 8), new Point(18, 14), Scalar.All(1));
        Cv2.Multiply(kernel, Scalar.All(1 / Cv2.Sum(kernel).Val0), kernel);
        return gray.Filter2D(-1, kernel, borderType: BorderTypes.Replicate);
    }

    [Theory]
    [InlineData(0)]
    // A large set is prepared for sweeps too, in idle time or, when a sweep comes first, at a lowered priority.
    [InlineData(300)]
    public async Task A_card_smeared_by_a_fast_sweep_is_found_once_the_frame_is_squeezed_along_it(int loaded)
    {
        using var camera = SampleTargets.Camera();
        camera.Table.Lay(4, new Vector2(0, 0));
        camera.Update(0);
        using var gray = SampleTargets.Gray(camera);
        var step = new Point2d(40, 18);
        using var smeared = SweepSmear(gray);
        using var loader = new TargetLoader();
        var set = loaded == 0 ? loader.Build(SampleTargets.All) : LoadedBesideOthers(loader, loaded);
        using var detector = new TargetDetector();

        Assert.Empty(detector.Detect(smeared, null, set));
        // The first round in a sweep starts preparing the targets for it in the background; rounds meanwhile are plain.
        Assert.Empty(detector.Detect(smeared, null, set, cameraStep: step));
        await set.PrepareSweeps();
        var found = detector.Detect(smeared, null, set, cameraStep: step);

        var card = Assert.Single(found);
        Assert.Equal(4, card.Target);
        Assert.Equal(step, card.Sweep);
        using var sharp = new TargetDetector();
        var plain = Assert.Single(sharp.Detect(gray, null, set));
        var target = set.Targets[card.Target];
        var corners = card.Homography.Corners(target.ReferenceWidth, target.ReferenceHeight);
        var truth = plain.Homography.Corners(target.ReferenceWidth, target.ReferenceHeight);
        // Close enough for the alignment that adopts it to start from.
        Assert.All(corners.Zip(truth), c => Assert.True(Math.Abs(c.First.X - c.Second.X) < 12 && Math.Abs(c.First.Y - c.Second.Y) < 12, $"{c.First} vs {c.Second}"));
    }

    [Fact]
    public async Task A_sweep_round_that_found_nothing_still_calls_for_the_next_at_once_so_votes_pool_over_close_frames()
    {
        using var camera = SampleTargets.Camera();
        camera.Update(0);
        using var table = SampleTargets.Gray(camera);
        using var loader = new TargetLoader();
        var set = loader.Build(SampleTargets.All);
        await set.PrepareSweeps();
        using var detector = new TargetDetector();
        var step = new Point2d(40, 18);

        Assert.Empty(detector.Detect(table, null, set, cameraStep: step, frame: 1));
        Assert.True(detector.LastHadNearMiss);
        Assert.Empty(detector.Detect(table, null, set, frame: 2));
        Assert.False(detector.LastHadNearMiss);
    }

    [Theory]
    // The sweep is told on the frame after the first: that first frame is searched along it as well.
    [InlineData(1, false, true)]
    [InlineData(2, false, true)]
    // Too far back for the camera's motion since to say where its matches went.
    [InlineData(3, false, false)]
    // A card tracked already: the first frame is no longer where cards are looked for.
    [InlineData(1, true, false)]
    public async Task A_sweep_told_from_the_second_frame_on_is_looked_for_on_the_first_too(int framesLater, bool cardTracked, bool foundOnFirst)
    {
        using var camera = SampleTargets.Camera();
        camera.Table.Lay(4, new Vector2(0, 0));
        camera.Update(0);
        using var gray = SampleTargets.Gray(camera);
        var step = new Point2d(40, 18);
        using var first = SweepSmear(gray);
        // By the frame the sweep is told on, the card has been swept out of view.
        using var empty = SampleTargets.Camera();
        empty.Update(0);
        using var later = SampleTargets.Gray(empty);
        using var loader = new TargetLoader();
        var set = loader.Build(SampleTargets.All);
        await set.PrepareSweeps();
        using var detector = new TargetDetector();
        using var reference = new TargetDetector();
        var onFirst = Assert.Single(reference.Detect(first, null, set, cameraStep: step));

        Assert.Empty(detector.Detect(first, null, set, frame: 10));
        var found = detector.Detect(later, null, set, cameraStep: step, frame: 10 + framesLater, tracked: cardTracked ? [0] : [],
            unknownMotion: (first, 10));

        if (!foundOnFirst)
        {
            Assert.Empty(found);
            return;
        }
        var card = Assert.Single(found);
        Assert.Equal(4, card.Target);
        var target = set.Targets[card.Target];
        // Carried on by the sweep to the frame searched last.
        var expected = onFirst.Carried(new Point2d(step.X * framesLater, step.Y * framesLater)).Homography.Corners(target.ReferenceWidth, target.ReferenceHeight);
        var corners = card.Homography.Corners(target.ReferenceWidth, target.ReferenceHeight);
        Assert.All(corners.Zip(expected), c => Assert.True(Math.Abs(c.First.X - c.Second.X) < 2 && Math.Abs(c.First.Y - c.Second.Y) < 2, $"{c.First} vs {c.Second}"));
    }

    [Fact]
    public async Task Targets_being_prepared_for_sweeps_in_idle_time_are_finished_when_a_sweep_needs_them()
    {
        using var loader = new TargetLoader();
        var set = loader.Build(SampleTargets.All);

        // On a busy core the idle preparation may hold a target for as long as the core is busy: nothing waits for it.
        set.PrepareSweepsWhenIdle();
        await set.PrepareSweeps().WaitAsync(TimeSpan.FromSeconds(60));

        Assert.Equal(set.Targets.Count, set.Swept()!.Features.Count);
    }

    [Fact]
    public async Task A_target_whose_picture_does_not_decode_leaves_the_others_prepared_for_sweeps()
    {
        var targets = SampleTargets.All.Select((t, i) => i == 2 ? new TargetData(t.Name, t.Width, t.Height, t.Features, [1, 2, 3]) : t).ToList();
        using var loader = new TargetLoader();
        var set = loader.Build(targets);

        await set.PrepareSweeps();

        var swept = Assert.IsType<SweptTargets>(set.Swept());
        Assert.Equal(0, swept.Features[2].Count);
        Assert.All(swept.Features.Where((_, i) => i != 2), f => Assert.True(f.Count > 0));
    }

    [Fact]
    public void A_large_set_is_not_prepared_for_sweeps()
    {
        using var loader = new TargetLoader();
        var one = loader.Build(SampleTargets.All.Take(1).ToList());
        var count = TargetSet.MaxSweptTargets + 1;
        var large = new TargetSet([.. Enumerable.Repeat(one.Targets[0], count)], [.. Enumerable.Range(0, count).Select(_ => new object())]);

        Assert.Null(large.Swept());
    }

    [Theory]
    // Matches a target got, and how many of them agree: just what confirming it takes (8, or a quarter of them).
    [InlineData(10, 8)]
    [InlineData(14, 8)]
    [InlineData(20, 8)]
    [InlineData(27, 8)]
    [InlineData(40, 10)]
    [InlineData(120, 30)]
    public void The_robust_fit_stopped_early_still_finds_a_fit_just_enough_matches_agree_on(int matches, int agreeing)
    {
        var random = new Random(matches);
        var card = new Homography([0.8, 0.1, 120, -0.05, 0.7, 90, 0.0002, 0.0001, 1]);
        var reference = new List<Point2d>();
        var frame = new List<Point2d>();
        for (var i = 0; i < matches; i++)
        {
            var point = new Point2d(random.NextDouble() * 400, random.NextDouble() * 300);
            reference.Add(point);
            // The agreeing matches lie within a pixel of where the card puts them; the others anywhere in the frame.
            frame.Add(i < agreeing
                ? card.Apply(point.X, point.Y) + new Point2d(random.NextDouble() - 0.5, random.NextDouble() - 0.5)
                : new Point2d(random.NextDouble() * 640, random.NextDouble() * 480));
        }
        var tries = TargetDetector.RobustTries(matches);
        var found = 0;
        for (var run = 0; run < 20; run++)
        {
            // The library draws its samples in a fixed order: shuffling the matches gives each run other draws.
            var order = Enumerable.Range(0, matches).OrderBy(_ => random.Next()).ToArray();
            using var inliers = new Mat();
            using var fitted = Cv2.FindHomography(order.Select(j => reference[j]), order.Select(j => frame[j]), HomographyMethods.Ransac, 5.0, inliers, tries, 0.995);
            if (!fitted.Empty() && Cv2.CountNonZero(inliers) >= agreeing)
                found++;
        }

        Assert.True(found >= 19, $"found in {found} of 20 runs with {tries} draws");
    }

    [Theory]
    // Face on, and turned 60° away while filling most of the frame: the far side about half the near one.
    [InlineData(100, 100, 300, 100, 300, 260, 100, 260, true)]
    [InlineData(200, 150, 440, 150, 600, 470, 40, 470, true)]
    // A sweep's fit on a few bunched matches: two corners near the card, two hundreds of pixels beyond it.
    [InlineData(292, 386, 197, 297, 480, -144, 442, 331, false)]
    public void Opposite_sides_of_a_found_outline_differ_no_more_than_perspective_makes_them(double x0, double y0, double x1, double y1, double x2,
        double y2, double x3, double y3, bool card)
    {
        using var loader = new TargetLoader();
        var target = loader.Build(SampleTargets.All).Targets[0];
        var outline = Homography.FromCorners(target.ReferenceWidth, target.ReferenceHeight, [new(x0, y0), new(x1, y1), new(x2, y2), new(x3, y3)]);

        Assert.Equal(card, TargetDetector.Foreshortened(outline, target));
    }
}
