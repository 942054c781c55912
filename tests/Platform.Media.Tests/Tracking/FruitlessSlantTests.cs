using OpenCvSharp;
using Platform.Media.Tracking;

namespace Platform.Media.Tests.Tracking;

public sealed class FruitlessSlantTests
{
    private static readonly Rect Part = new(100, 50, 200, 100);

    [Theory]
    // Two looks in a row found nothing over the same part, along the same direction, the picture still: skipped.
    [InlineData("", 3, 0, 0, 0, 1, true)]
    // A line's direction wraps at 180°: 179° is 2° from 1°.
    [InlineData("", 3, 0, 0, 0, 179, true)]
    // The picture moved far enough for new detail to come into the part.
    [InlineData("", 3, 50, 0, 0, 1, false)]
    // The tracked planes turned: another direction, or a part that overlaps the last too little.
    [InlineData("", 3, 0, 0, 0, 12, false)]
    [InlineData("", 3, 0, 0, 40, 1, false)]
    // Enough frames passed for a card to slide in or a hand to move away.
    [InlineData("", 32, 0, 0, 0, 1, false)]
    // A steep card is often found only on a second look: one fruitless look is not enough.
    [InlineData("once", 3, 0, 0, 0, 1, false)]
    // A look that found or nearly found a card forgets the fruitless ones before it.
    [InlineData("near miss", 3, 0, 0, 0, 1, false)]
    public void A_look_that_found_nothing_twice_is_skipped_until_the_view_changed(string last, long frame, double stepX, double stepY,
        int shiftX, double direction, bool skipped)
    {
        var slant = new FruitlessSlant();
        slant.Advance(1, new Point2d(0, 0));
        slant.Found(nothing: true, Part, 1);
        if (last != "once")
        {
            slant.Advance(2, new Point2d(0, 0));
            slant.Found(nothing: last != "near miss", Part, 1);
        }

        slant.Advance(frame, new Point2d(stepX, stepY));

        Assert.Equal(skipped, slant.Repeats(Part with { X = Part.X + shiftX }, direction));
    }

    [Theory]
    // Frames of the fruitless looks so far (each a repeat the wait allowed), a later frame, and whether it is skipped:
    // after two, the look waits 30 frames; each repeat that finds nothing again doubles that, up to 120.
    [InlineData("1,2", 31, true)]
    [InlineData("1,2", 33, false)]
    [InlineData("1,2,33", 92, true)]
    [InlineData("1,2,33", 94, false)]
    [InlineData("1,2,33,94", 213, true)]
    [InlineData("1,2,33,94,215", 334, true)]
    [InlineData("1,2,33,94,215", 336, false)]
    public void A_look_that_stays_fruitless_is_repeated_ever_less_often(string looks, long frame, bool skipped)
    {
        var slant = new FruitlessSlant();
        foreach (var look in looks.Split(',').Select(long.Parse))
        {
            slant.Advance(look, new Point2d(0, 0));
            Assert.False(slant.Repeats(Part, 1));
            slant.Found(nothing: true, Part, 1);
        }

        slant.Advance(frame, new Point2d(0, 0));

        Assert.Equal(skipped, slant.Repeats(Part, 1));
    }

    [Fact]
    public void Hand_tremor_swinging_the_picture_back_and_forth_shows_nothing_new()
    {
        var slant = new FruitlessSlant();
        slant.Found(nothing: true, Part, 1);
        slant.Found(nothing: true, Part, 1);

        // 20 frames of 10 px steps: a 200 px path, but never more than 10 px from where the look was.
        for (var frame = 1; frame <= 20; frame++)
            slant.Advance(frame, new Point2d(frame % 2 == 0 ? 10 : -10, 0));

        Assert.True(slant.Repeats(Part, 1));
    }

    [Fact]
    public void A_moving_picture_ends_the_longer_wait()
    {
        var slant = new FruitlessSlant();
        foreach (var look in new long[] { 1, 2, 33, 94 })
        {
            slant.Advance(look, new Point2d(0, 0));
            slant.Found(nothing: true, Part, 1);
        }
        slant.Advance(100, new Point2d(50, 0));
        slant.Found(nothing: true, Part, 1);
        slant.Advance(101, new Point2d(0, 0));
        slant.Found(nothing: true, Part, 1);

        slant.Advance(133, new Point2d(0, 0));

        Assert.False(slant.Repeats(Part, 1));
    }

    [Fact]
    public void Starting_over_forgets_the_fruitless_looks()
    {
        var slant = new FruitlessSlant();
        slant.Found(nothing: true, Part, 0);
        slant.Found(nothing: true, Part, 0);
        Assert.True(slant.Repeats(Part, 0));

        slant.Forget();

        Assert.False(slant.Repeats(Part, 0));
    }
}
