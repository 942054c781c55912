using System.Numerics;
using OpenCvSharp;
using Platform.Logging;
using Platform.Media.Tracking;
using Platform.Tracking;
using LogLevel = Platform.Logging.LogLevel;

namespace Platform.Media.Tests.Tracking;

/// <summary>The tracker in the mode the app runs it: tracking and detection on threads of their own.</summary>
public sealed class WorkerTrackerTests
{
    private static readonly string[] _pair = ["sample_01_00", "sample_01_03"];

    [Fact]
    public async Task A_reset_forgets_what_was_found_and_nothing_from_before_it_comes_back()
    {
        using var rig = new WorkerTrackerRig();
        rig.Camera.Table.Lay(0, new Vector2(-0.05f, 0));
        rig.Camera.Table.Lay(3, new Vector2(0.05f, 0));
        // Each round lays one more card just before the reset, so a detection of it is under way when the reset comes.
        foreach (var (late, at) in new[] { (5, new Vector2(0, 0.14f)), (6, new Vector2(-0.1f, -0.14f)), (7, new Vector2(0.1f, -0.14f)) })
        {
            await rig.NextUntil(s => _pair.All(WorkerTrackerRig.Names(s).Contains));
            rig.Camera.Table.Lay(late, at);
            await rig.Next();

            // The cards leave the table with the reset: a detection started after it may rightly find cards still
            // lying there, so only on an empty table does a card reported afterwards come from before the reset.
            var laid = rig.Camera.Table.Cards.ToList();
            rig.Camera.Table.Cards.Clear();
            rig.Tracker.Reset();

            Assert.Empty(rig.Tracker.Latest.Targets);
            for (var i = 0; i < 3; i++)
                Assert.Empty((await rig.Next()).Targets);
            rig.Camera.Table.Cards.AddRange(laid);
            await rig.NextUntil(s => _pair.All(WorkerTrackerRig.Names(s).Contains) && WorkerTrackerRig.Names(s).Contains($"sample_01_{late:D2}"));
        }
    }

    [Fact]
    public async Task A_target_taken_off_the_list_is_never_reported_again_and_the_others_carry_on()
    {
        using var rig = new WorkerTrackerRig();
        rig.Camera.Table.Lay(0, new Vector2(-0.05f, 0));
        rig.Camera.Table.Lay(3, new Vector2(0.05f, 0));
        await rig.NextUntil(s => WorkerTrackerRig.Names(s).SequenceEqual(_pair));
        // A card still being detected when the list changes: its result, found with the old list, must not count.
        rig.Camera.Table.Lay(5, new Vector2(0, 0.14f));
        await rig.Next();

        rig.Tracker.SetTargets([.. SampleTargets.All.Where(t => t.Name is not "sample_01_00" and not "sample_01_05")]);
        for (var i = 0; i < 30; i++)
            Assert.Equal(["sample_01_03"], WorkerTrackerRig.Names(await rig.Next()));

        rig.Tracker.SetTargets(SampleTargets.All);
        await rig.NextUntil(s => WorkerTrackerRig.Names(s).SequenceEqual(["sample_01_00", "sample_01_03", "sample_01_05"]));
    }

    [Fact]
    public async Task A_detection_result_carries_the_frame_generation_and_targets_it_was_made_for()
    {
        using var camera = SampleTargets.Camera();
        camera.Table.Lay(2, Vector2.Zero);
        camera.Update(0);
        using var gray = SampleTargets.Gray(camera);
        using var loader = new TargetLoader();
        var set = loader.Build(SampleTargets.All);
        using var worker = new DetectionWorker();

        // A second start while this one runs is refused, but whether it still runs depends on the machine: not asserted.
        Assert.True(worker.TryStart(gray, new Mat(gray.Size(), MatType.CV_8UC1, Scalar.All(255)), set, frameNumber: 41, generation: 7));
        // What the round's first search finds may come before the rest of the round.
        List<DetectionWorker.Result> results = [await Eventually(worker.TakeResult)];
        while (!results[^1].Done)
            results.Add(await Eventually(worker.TakeResult));

        Assert.All(results, result =>
        {
            Assert.Equal(41, result.FrameNumber);
            Assert.Equal(7, result.Generation);
            Assert.Same(set, result.Set);
        });
        Assert.Equal([2], results.SelectMany(r => r.Detections).Select(d => d.Target));
        Assert.Null(worker.TakeResult());
    }

    [Fact]
    public void A_result_not_taken_yet_holds_off_the_next_round_which_would_overwrite_it()
    {
        using var ready = new ManualResetEventSlim(false);
        using var worker = new DetectionWorker(ready.Set);
        using var gray = new Mat(48, 64, MatType.CV_8UC1, Scalar.All(128));
        Mat Everywhere() => new(gray.Size(), MatType.CV_8UC1, Scalar.All(255));

        Assert.True(worker.TryStart(gray, Everywhere(), TargetSet.Empty, frameNumber: 1, generation: 0));
        Assert.True(ready.Wait(TimeSpan.FromSeconds(20)));

        Assert.False(worker.TryStart(gray, Everywhere(), TargetSet.Empty, frameNumber: 2, generation: 0));
        Assert.Equal(1, worker.TakeResult()!.FrameNumber);
        Assert.True(worker.TryStart(gray, Everywhere(), TargetSet.Empty, frameNumber: 2, generation: 0));
    }

    [Fact]
    public async Task A_card_a_detection_finds_after_its_frame_was_tracked_is_reported_on_that_frame_without_waiting_for_the_next()
    {
        using var rig = new WorkerTrackerRig();
        rig.Camera.Table.Lay(2, Vector2.Zero);

        // Nothing is tracked yet, so the first result is out before detection has looked; no further frame comes.
        var frame = (await rig.Next()).FrameNumber;
        var found = await Eventually(() => rig.Tracker.Latest.Targets.Count > 0 ? rig.Tracker.Latest : null);

        Assert.Equal(frame, found.FrameNumber);
        Assert.Equal(["sample_01_02"], WorkerTrackerRig.Names(found));
    }

    [Fact]
    public async Task A_card_found_on_a_frame_the_worker_got_to_late_is_carried_along_the_pan_since_and_shown_where_it_lies_now()
    {
        using var rig = new WorkerTrackerRig(holdRounds: true);
        var card = rig.Camera.Table.Lay(2, Vector2.Zero);
        rig.Camera.Update(0);
        using var still = SampleTargets.Gray(rig.Camera);
        var truth = rig.Camera.Renderer.CardCorners(rig.Camera.Table.Rig, card);
        var searched = rig.SubmitGray(still.Clone());
        Assert.Equal(searched, await rig.Held!.NextRound());

        // While detection waits for the core, the picture pans 6 px right and 3 down a frame.
        var now = searched;
        for (var frame = 1; frame <= 4; frame++)
        {
            now = rig.SubmitGray(Shifted(still, 9.5 * frame, 0));
            Assert.Empty((await rig.Finished(now)).Targets);
        }
        rig.Held.LetOne();
        var found = await Eventually(() => rig.Tracker.Latest.Targets.Count > 0 ? rig.Tracker.Latest : null);

        Assert.Equal(now, found.FrameNumber);
        var shown = Assert.Single(found.Targets).Corners;
        Assert.All(truth, corner => Assert.True(shown.Min(c => Vector2.Distance(c, corner + new Vector2(38, 0))) < 3,
            $"corner {corner} carried to {corner + new Vector2(38, 0)}, shown at {string.Join(", ", shown)}"));
    }

    [Fact]
    public async Task A_card_found_on_a_frame_too_long_ago_is_not_taken_on_its_word_but_looked_for_again_on_the_frame_now()
    {
        using var rig = new WorkerTrackerRig(holdRounds: true);
        rig.Camera.Table.Lay(2, Vector2.Zero);
        var searched = (await rig.Next()).FrameNumber;
        Assert.Equal(searched, await rig.Held!.NextRound());

        // A quarter of a second passes before detection gets the core: the card could have been picked up since.
        var now = searched;
        for (var frame = 0; frame < 8; frame++)
            now = (await rig.Next()).FrameNumber;
        rig.Held.LetOne();

        // Its result is left and a round on the frame now takes its place; held in turn, it finds nothing yet.
        Assert.Equal(now, await rig.Held.NextRound());
        Assert.Empty((await rig.Next()).Targets);
        rig.Held.LetAll();
        await rig.NextUntil(s => WorkerTrackerRig.Names(s).SequenceEqual(["sample_01_02"]), frames: 10);
    }

    [Fact]
    public async Task A_frame_the_tracker_cannot_read_is_logged_its_targets_are_lost_and_tracking_starts_over()
    {
        using var log = Log.Capture();
        using var rig = new WorkerTrackerRig();
        rig.Camera.Table.Lay(0, new Vector2(-0.05f, 0));
        rig.Camera.Table.Lay(3, new Vector2(0.05f, 0));
        await rig.NextUntil(s => WorkerTrackerRig.Names(s).SequenceEqual(_pair));

        // Sixteen bits a pixel where the tracker expects eight: the frame fails inside tracking.
        var bad = rig.SubmitGray(new Mat(rig.Camera.Intrinsics.Height, rig.Camera.Intrinsics.Width, MatType.CV_16UC1, Scalar.All(3000)));
        var failed = await rig.Finished(bad);

        Assert.Equal(bad, failed.FrameNumber);
        Assert.Empty(failed.Targets);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Tracker: ", StringComparison.Ordinal));
        await rig.NextUntil(s => WorkerTrackerRig.Names(s).SequenceEqual(_pair));
    }

    [Fact]
    public async Task Detection_survives_a_frame_it_cannot_read_and_finds_the_card_on_the_next()
    {
        using var log = Log.Capture();
        using var rig = new WorkerTrackerRig();
        rig.Camera.Table.Lay(4, Vector2.Zero);

        // Nothing is tracked yet, so the frame goes straight to detection, which fails on it.
        var bad = rig.SubmitGray(new Mat(rig.Camera.Intrinsics.Height, rig.Camera.Intrinsics.Width, MatType.CV_16UC1, Scalar.All(3000)));
        Assert.Empty((await rig.Finished(bad)).Targets);
        await rig.NextUntil(s => WorkerTrackerRig.Names(s).SequenceEqual(["sample_01_04"]));

        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Tracker detection: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("not a picture")]
    [InlineData("no bytes")]
    public async Task A_target_whose_picture_does_not_decode_is_reported_once_and_never_found_while_the_others_are(string picture)
    {
        using var log = Log.Capture();
        byte[] broken = picture == "no bytes" ? [] : [.. Enumerable.Range(0, 600).Select(i => (byte)(i * 7))];
        // Its features are intact, so detection still finds the card: only tracking needs the picture.
        var targets = SampleTargets.All.Select((t, i) => i == 3 ? new TargetData(t.Name, t.Width, t.Height, t.Features, broken) : t).ToList();
        using var rig = new WorkerTrackerRig(targets);
        rig.Camera.Table.Lay(0, new Vector2(-0.05f, 0));
        rig.Camera.Table.Lay(3, new Vector2(0.05f, 0));

        await rig.NextUntil(s => WorkerTrackerRig.Names(s).Contains("sample_01_00"));
        for (var i = 0; i < 20; i++)
            Assert.Equal(["sample_01_00"], WorkerTrackerRig.Names(await rig.Next()));

        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("(sample_01_03) has an unreadable picture", StringComparison.Ordinal));
    }

    /// <summary><paramref name="gray"/> with the whole picture moved by (<paramref name="dx"/>, <paramref name="dy"/>), as a camera pan moves it.</summary>
    private static Mat Shifted(Mat gray, double dx, double dy)
    {
        using var move = Mat.FromPixelData(2, 3, MatType.CV_64FC1, new[] { 1, 0, dx, 0, 1, dy });
        var shifted = new Mat();
        Cv2.WarpAffine(gray, shifted, move, gray.Size(), InterpolationFlags.Linear, BorderTypes.Replicate);
        return shifted;
    }

    private static async Task<T> Eventually<T>(Func<T?> take)
        where T : class
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            if (take() is { } value)
                return value;
            await Task.Delay(2);
        }
        throw new Xunit.Sdk.XunitException("nothing came within 20 s");
    }
}
