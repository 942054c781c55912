using System.Numerics;
using Platform.Media.Tracking;

namespace Platform.Media.Tests.Tracking;

public sealed class TrackerCoreTests
{
    [Theory]
    // About 20 pixels a frame: a frame late, it would be drawn that far behind.
    [InlineData(0.012f, true)]
    // About 2 pixels a frame.
    [InlineData(0.0012f, false)]
    public void A_result_shown_late_leaves_out_a_card_moving_fast_and_keeps_a_slow_one(float step, bool leftOut)
    {
        using var rig = new CoreRig();
        var (camera, detector, core, set) = (rig.Camera, rig.Detector, rig.Core, rig.Set);
        var card = camera.Table.Lay(2, new Vector2(-0.06f, 0));
        for (var frame = 0; frame < 6; frame++)
        {
            card.Position += new Vector2(step, 0);
            var time = frame / 30.0;
            camera.Update(time);
            using var gray = SampleTargets.Gray(camera);
            core.Track(gray, time, camera.Intrinsics);
            if (core.Tracked.Count == 0)
                core.Adopt(detector.Detect(gray, null, set), set, gray, time, camera.Intrinsics, earlierFrame: false);
        }

        Assert.Single(core.Observations(camera.Intrinsics));
        Assert.Equal(leftOut ? 0 : 1, core.Observations(camera.Intrinsics, late: true).Count);
    }

    [Theory]
    // Back where it lay beside the card still tracked: aligned there as soon as it is wholly in view.
    [InlineData(0.06f, 0f, true)]
    // Put down elsewhere: only detection can find it there.
    [InlineData(0.06f, 0.05f, false)]
    public void A_card_coming_back_into_view_is_tracked_where_the_card_beside_it_places_it(float x, float y, bool tracked)
    {
        using var rig = new CoreRig();
        var (camera, detector, core, set) = (rig.Camera, rig.Detector, rig.Core, rig.Set);
        camera.Table.Lay(2, new Vector2(-0.06f, 0));
        var card = camera.Table.Lay(5, new Vector2(0.06f, 0));
        var frame = 0;
        void Step(bool detect)
        {
            var time = frame++ / 30.0;
            camera.Update(time);
            using var gray = SampleTargets.Gray(camera);
            core.Track(gray, time, camera.Intrinsics);
            if (detect)
                core.Adopt(detector.Detect(gray, core.DetectionMask(gray.Size()), set), set, gray, time, camera.Intrinsics, earlierFrame: false);
        }
        while (frame < 10 && core.Observations(camera.Intrinsics).Count < 2)
            Step(detect: true);
        Assert.Equal(2, core.Observations(camera.Intrinsics).Count);
        // Seen side by side.
        Step(detect: false);

        // Away long enough to be lost, and looked for at its place a few times in vain.
        card.Position = new Vector2(1, 0);
        for (var i = 0; i < 8; i++)
            Step(detect: false);
        Assert.Single(core.Tracked);
        card.Position = new Vector2(x, y);
        Step(detect: false);

        Assert.Equal(tracked, core.Tracked.Any(t => t.Target.Name.EndsWith("_05", StringComparison.Ordinal)));
    }

    [Theory]
    // Moved beyond tracking's reach between two frames: held where it was, it would be drawn there until lost.
    [InlineData(0.08f, true)]
    // Still aligned where it lies: a detection of it changes nothing.
    [InlineData(0f, false)]
    public void A_found_card_that_tracking_misses_is_taken_over_by_its_detection_and_shown_there_at_once(float jump, bool takenOver)
    {
        using var rig = new CoreRig();
        var (camera, detector, core, set) = (rig.Camera, rig.Detector, rig.Core, rig.Set);
        var card = camera.Table.Lay(2, new Vector2(-0.04f, 0));
        var frame = 0;
        void Step()
        {
            var time = frame++ / 30.0;
            camera.Update(time);
            using var gray = SampleTargets.Gray(camera);
            core.Track(gray, time, camera.Intrinsics);
            // Unmasked, so that detection also sees the card being tracked.
            core.Adopt(detector.Detect(gray, null, set), set, gray, time, camera.Intrinsics, earlierFrame: false);
        }
        while (frame < 10 && core.Observations(camera.Intrinsics).Count == 0)
            Step();
        var before = core.Tracked.Single();
        var centreBefore = Centre(Assert.Single(core.Observations(camera.Intrinsics)).Corners);

        card.Position += new Vector2(jump, 0);
        Step();

        Assert.Equal(takenOver, !ReferenceEquals(before, core.Tracked.Single()));
        var moved = Vector2.Distance(centreBefore, Centre(Assert.Single(core.Observations(camera.Intrinsics)).Corners));
        Assert.True(takenOver ? moved > 60 : moved < 3, $"the outline moved {moved:F1} px");
    }

    private static Vector2 Centre(IReadOnlyList<Vector2> corners) => corners.Aggregate(Vector2.Zero, (sum, c) => sum + c) / corners.Count;

    /// <summary>A tracker core with the sample targets loaded, the virtual table's camera and a detector to find cards.</summary>
    private sealed class CoreRig : IDisposable
    {
        private readonly TargetLoader _loader = new();

        public CoreRig()
        {
            Set = _loader.Build(SampleTargets.All);
            Core.UseTargets(Set);
        }

        public Platform.Media.Camera.VirtualTableCamera Camera { get; } = SampleTargets.Camera();
        public TargetDetector Detector { get; } = new();
        public TrackerCore Core { get; } = new();
        public TargetSet Set { get; }

        public void Dispose()
        {
            Core.Dispose();
            Detector.Dispose();
            _loader.Dispose();
            Camera.Dispose();
        }
    }
}
