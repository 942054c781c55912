/*
 * Runs the tracker against a virtual table whose cards lie at known places, and compares what it
 * reports with that truth. A test lays cards, steps the scene's host so that frames are drawn and
 * tracked, then reads the targets' state, their corners and the recorded list of found and lost
 * events. The tests cover accuracy, cards that move or vanish, and switching the tracker or single
 * targets off. They belong to the engine collection because only one engine can be current in a
 * process.
 */
using System.Numerics;
using Platform.Tracking;

namespace Platform.Media.Tests.Tracking;

[Collection(EngineCollection.Name)]
public sealed class CameraTrackerTests
{
    [Theory]
    [InlineData(0.40f, 90f, 0f)]
    [InlineData(0.30f, 70f, 25f)]
    [InlineData(0.42f, 60f, -40f)]
    public void A_card_on_the_table_is_found_where_it_lies(float height, float tilt, float yaw)
    {
        using var scene = new TrackerScene();
        // At a tilt of 90 the camera looks straight down from above the origin; at lower tilts it
        // is moved back by half its height, for example to z = -0.15 at height 0.3, to keep the
        // card in view.
        scene.Table.Rig.Position = new Vector3(0, height, tilt < 90 ? -height * 0.5f : 0);
        scene.Table.Rig.Tilt = tilt;
        var card = scene.Lay(2, 0.02f, 0.01f, yaw);

        scene.Host.Step(3);

        var target = scene.Targets[2];
        Assert.True(target.IsFound);
        Assert.Equal(["found sample_01_02"], scene.Events);
        var truth = scene.Truth(card);
        Assert.True(Vector3.Distance(truth.Position, target.SceneObject.Position) < 0.004f, $"position {target.SceneObject.Position} vs {truth.Position}");
        Assert.True(AngleDegrees(truth.Rotation, target.SceneObject.Rotation) < 2, "rotation off");
        var corners = scene.TruthCorners(card);
        // Corners are compared index by index, so their order counts too: a card found in the
        // right place but turned by half a turn would fail.
        for (var i = 0; i < 4; i++)
            Assert.True(Vector2.Distance(corners[i], target.Corners[i]) < 3, $"corner {i}: {target.Corners[i]} vs {corners[i]}");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-40f, -25f)]
    [InlineData(15f, 40f)]
    [InlineData(-20f, 70f)]
    public void A_card_seen_at_a_steep_slant_is_found_within_a_few_frames(float roll, float yaw)
    {
        // Looking down at 30 degrees, so the card's face is turned 60 degrees away from the camera.
        using var scene = new TrackerScene();
        const float height = 0.2f;
        // Moving back by height / tan(30°), about 0.346 here, makes the line of sight meet the
        // table at the origin, where the card is laid. Rolling the camera then turns the picture
        // about the card instead of swinging it out of view.
        scene.Table.Rig.Position = new Vector3(0, height, -height / MathF.Tan(30 * MathF.PI / 180));
        scene.Table.Rig.Tilt = 30;
        scene.Table.Rig.Roll = roll;
        var card = scene.Lay(3, 0, 0, yaw);

        scene.Host.Step(24);

        var target = scene.Targets[3];
        Assert.True(target.IsFound);
        var corners = scene.TruthCorners(card);
        for (var i = 0; i < 4; i++)
            Assert.True(Vector2.Distance(corners[i], target.Corners[i]) < 4, $"corner {i}: {target.Corners[i]} vs {corners[i]}");
    }

    [Fact]
    public void A_card_taken_away_is_lost_after_a_short_absence_not_at_once()
    {
        using var scene = new TrackerScene();
        var card = scene.Lay(1, 0, 0);
        scene.Host.Step(3);
        Assert.True(scene.Targets[1].IsFound);

        scene.Table.Cards.Remove(card);
        // Six steps without the card must not lose it yet, so a short gap in detection causes no
        // lost and found events; the 0.3 seconds that follow must be enough to report it lost.
        scene.Host.Step(6);
        Assert.True(scene.Targets[1].IsFound);
        scene.Host.Run(0.3);

        Assert.False(scene.Targets[1].IsFound);
        Assert.Equal(["found sample_01_01", "lost sample_01_01"], scene.Events);
    }

    [Fact]
    public void A_card_found_in_mid_move_is_drawn_where_it_is_not_where_it_was_found()
    {
        using var scene = new TrackerScene();
        var card = scene.Lay(2, -0.07f, 0.01f, 15);
        var found = -1;
        for (var step = 0; step < 30; step++)
        {
            card.Position += new Vector2(0.006f, 0);
            scene.Host.Step();
            if (found < 0 && scene.Targets[2].IsFound)
                found = step;
            // Lets the card move three more steps after the find, 0.018 in all. Corners left where
            // the card was first found would then be clearly off, so the check below passes only
            // if tracking follows the motion.
            if (found >= 0 && step >= found + 3)
                break;
        }

        Assert.True(found >= 0, "never found");
        var corners = scene.TruthCorners(card);
        for (var i = 0; i < 4; i++)
            Assert.True(Vector2.Distance(corners[i], scene.Targets[2].Corners[i]) < 4, $"corner {i}: {scene.Targets[2].Corners[i]} vs {corners[i]}");
    }

    [Fact]
    public void A_moving_card_that_vanishes_is_lost_once_its_motion_has_been_carried_on_not_held_where_it_was()
    {
        using var scene = new TrackerScene();
        var card = scene.Lay(1, -0.05f, 0);
        scene.Host.Step(3);
        Assert.True(scene.Targets[1].IsFound);
        for (var i = 0; i < 12; i++)
        {
            // Twelve moves of 0.004 take the card from -0.05 to -0.002, so it vanishes near the
            // middle of the table and with a steady speed behind it.
            card.Position += new Vector2(0.004f, 0);
            scene.Host.Step();
        }
        Assert.True(scene.Targets[1].IsFound);

        // Gone mid-move (out of the view, under a hand): it is somewhere along its way, not where it was last seen.
        scene.Table.Cards.Remove(card);
        scene.Host.Step(2);
        Assert.True(scene.Targets[1].IsFound);
        // Ten steps after it vanished the moving card must be lost; two steps after, it must still
        // be found.
        scene.Host.Step(8);

        Assert.False(scene.Targets[1].IsFound);
        Assert.Equal(["found sample_01_01", "lost sample_01_01"], scene.Events);
    }

    [Fact]
    public void Switching_the_tracker_off_reports_every_found_target_lost_and_on_again_finds_them()
    {
        using var scene = new TrackerScene();
        scene.Lay(0, -0.05f, 0);
        scene.Lay(3, 0.05f, 0);
        scene.Host.Step(3);
        Assert.Equal(2, scene.Tracker.FoundTargets.Count);

        scene.Tracker.Enabled = false;
        // No step lies between switching off and this check, so the lost events must be raised by
        // the setter itself, not by the next frame.
        Assert.Contains("lost sample_01_00", scene.Events);
        Assert.Contains("lost sample_01_03", scene.Events);
        scene.Host.Step(10);
        Assert.DoesNotContain(scene.Targets, t => t.IsFound);

        scene.Tracker.Enabled = true;
        scene.Host.Step(3);
        Assert.True(scene.Targets[0].IsFound && scene.Targets[3].IsFound);
    }

    [Fact]
    public void Stopping_the_object_tracker_reports_lost_and_nothing_is_found_until_it_starts()
    {
        using var scene = new TrackerScene();
        scene.Lay(4, 0, 0);
        scene.Host.Step(3);
        scene.Tracker.ObjectTracker.Stop();
        Assert.Equal(["found sample_01_04", "lost sample_01_04"], scene.Events);
        scene.Host.Step(10);
        Assert.False(scene.Targets[4].IsFound);

        scene.Tracker.ObjectTracker.Start();
        scene.Host.Step(3);
        Assert.True(scene.Targets[4].IsFound);
    }

    [Fact]
    public void Deactivated_targets_are_never_found_and_a_found_target_switched_off_is_lost()
    {
        using var scene = new TrackerScene();
        // Two separate switches are tested: the scene object made inactive, and the target itself
        // disabled. Card 7 stays on as a control, showing that the tracker does find cards in this
        // view.
        scene.Targets[5].SceneObject.SetActive(false);
        scene.Targets[6].Enabled = false;
        scene.Lay(5, -0.05f, 0);
        scene.Lay(6, 0.05f, 0);
        scene.Lay(7, 0.0f, 0.14f);
        scene.Host.Step(20);
        Assert.Equal(["found sample_01_07"], scene.Events);

        scene.Targets[7].SceneObject.SetActive(false);
        Assert.Equal(["found sample_01_07", "lost sample_01_07"], scene.Events);
        scene.Host.Step(10);
        // The card still lies on the table, so a target that was wrongly looked for would add
        // another found event here.
        Assert.Equal(2, scene.Events.Count);
    }

    [Fact]
    public void A_frame_whose_result_comes_again_with_a_card_found_since_reports_that_card()
    {
        using var scene = new TrackerScene();
        scene.Tracker.Tracker?.Dispose();
        var tracker = new ScriptedTracker { Latest = new TrackerSnapshot(5, 0.2, []) };
        scene.Tracker.Tracker = tracker;
        scene.Host.Step();

        // A detection that finished after frame 5 was first done: the same frame, now with the card on it.
        var pose = new TargetPose(new Vector3(0, 0, 0.3f), Quaternion.Identity);
        // Frame number and time are the same as before, only the observation is new. Skipping a
        // snapshot because its frame number was already handled would drop this card, and the
        // found event would never come.
        tracker.Latest = new TrackerSnapshot(5, 0.2, [new TargetObservation(scene.Targets[2].Data!, pose, [Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY])]);
        scene.Host.Step();

        Assert.Equal(["found sample_01_02"], scene.Events);
    }

    /// <summary>
    /// The angle of the rotation between two unit quaternions. Abs is needed because q and -q are
    /// the same rotation, and Min because rounding can push the dot product just above 1, where
    /// Acos gives NaN. A dot product of 0.9998 gives about 2.3 degrees.
    /// </summary>
    private static double AngleDegrees(Quaternion a, Quaternion b) =>
        2 * Math.Acos(Math.Min(1, Math.Abs(Quaternion.Dot(a, b)))) * 180 / Math.PI;
}
