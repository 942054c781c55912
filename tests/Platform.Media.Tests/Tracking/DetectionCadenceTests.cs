using OpenCvSharp;
using Platform.Media.Tracking;

namespace Platform.Media.Tests.Tracking;

public sealed class DetectionCadenceTests
{
    [Theory]
    // The view calm, the round before cheap (a slanted look at a small part): the usual four frames.
    [InlineData(1.0, 4, 3, "", false)]
    [InlineData(1.0, 4, 4, "", true)]
    // A costly round in a calm view waits until its time is paid off at 2.5 ms a frame...
    [InlineData(1.0, 15, 5, "", false)]
    [InlineData(1.0, 15, 6, "", true)]
    // ...but never longer than eight frames.
    [InlineData(1.0, 60, 7, "", false)]
    [InlineData(1.0, 60, 8, "", true)]
    // The picture moved: a card may be coming in at the border.
    [InlineData(5.0, 15, 4, "", true)]
    // A tracked card not seen on this frame, or a card glimpsed but not confirmed: it may be found now.
    [InlineData(1.0, 15, 4, "missing", true)]
    [InlineData(1.0, 15, 4, "glimpsed", true)]
    // A near miss or a find calls for the next round at once.
    [InlineData(1.0, 15, 1, "look again", true)]
    // Frame numbers that start over do not wait for a frame number long past.
    [InlineData(1.0, 15, -50, "", true)]
    public void While_cards_are_tracked_a_round_waits_longer_only_when_the_view_is_calm_and_the_last_round_was_costly(double stepPerFrame,
        double lastRoundMilliseconds, long framesLater, string happening, bool due)
    {
        var cadence = new DetectionCadence();
        const long started = 100;
        cadence.Started(started);
        cadence.Finished(happening == "glimpsed", TimeSpan.FromMilliseconds(lastRoundMilliseconds));
        if (happening == "look again")
            cadence.LookAgain();
        for (var frame = 0; frame < Math.Max(0, framesLater); frame++)
            cadence.Moved(new Point2d(stepPerFrame * 0.6, stepPerFrame * 0.8));

        Assert.Equal(due, cadence.Due(started + framesLater, tracking: true, allSeen: happening != "missing"));
    }

    [Fact]
    public void With_nothing_tracked_every_frame_gets_a_round()
    {
        var cadence = new DetectionCadence();
        cadence.Started(10);
        cadence.Finished(false, TimeSpan.FromMilliseconds(30));

        Assert.True(cadence.Due(11, tracking: false, allSeen: true));
    }
}
