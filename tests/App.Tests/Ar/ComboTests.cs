/*
 * Lays cards on the virtual table, lets the real tracker see them and waits for the videos that
 * result. The catalogue has a pair (cards 1, 2) and a trio (2, 3, 4), and a combo needs its cards
 * in that order from left to right. One card, the anchor, plays the combo video across the row
 * while the others show nothing: the first card of the pair, the middle card of the trio. Spread,
 * UiFlag and Corners move the cards, read the combo flag and measure the drawn surface.
 */
using System.Numerics;
using Platform.Media.Camera;
using Platform.Tracking;
using Velora;

namespace App.Tests.Ar;

/// <summary>Combos of two and three cards with the real tracker: forming, holding, breaking and resuming.</summary>
public sealed class ComboTests
{
    private static readonly string _one = ArContent.Card(1);
    private static readonly string _two = ArContent.Card(2);
    private static readonly string _three = ArContent.Card(3);
    private static readonly string _four = ArContent.Card(4);

    [Fact]
    public void A_touching_pair_in_catalogue_order_plays_the_combo_video_over_both_cards()
    {
        using var rig = new ArRig([ArContent.Pack]);
        // LayRow centres the cards at -0.04 and 0.04, so they are 0.08 apart, within the form
        // distance of about 0.0816.
        var cards = rig.LayRow(_one, _two);
        rig.Until(() => rig.Plays(_one, ArContent.Pair), "the anchor did not play the combo video");

        Assert.True(rig.Objects.ComboEnabled);
        Assert.True(rig.ShowsNothing(_two));
        Assert.True(rig.Handler(_two).PausedByCombo);
        Assert.True(rig.Logged.Contains($"> OnUnified targetHandlers ({_one}, {_two}) fileName({ArContent.Pair}) "));
        Assert.True(UiFlag(rig));

        // The anchor's surface spans the row: its left edge on the first card's, its right edge on the second's.
        var table = rig.Camera.Table;
        var left = rig.Camera.Renderer.CardCorners(table.Rig, cards[0]);
        var right = rig.Camera.Renderer.CardCorners(table.Rig, cards[1]);
        var drawn = Corners(rig.Handler(_one), rig.Camera.Intrinsics);
        // Corners 0 and 3 are a card's left edge and 1 and 2 its right, so the row's outline takes
        // two from each card. Corners returns the drawn ones in the same order.
        Vector2[] expected = [left[0], right[1], right[2], left[3]];
        for (var i = 0; i < 4; i++)
            Assert.True(Vector2.Distance(expected[i], drawn[i]) <= 4f, $"corner {i}: drawn at {drawn[i]}, row at {expected[i]}");
    }

    [Fact]
    public void The_pair_in_reverse_order_forms_no_combo()
    {
        using var rig = new ArRig([ArContent.Pack]);
        rig.LayRow(_two, _one);
        rig.Until(() => rig.Plays(_one, _one) && rig.Plays(_two, _two), "own videos did not play");
        // Both cards are tracked by now; the extra half second gives a wrongly formed combo time
        // to show.
        rig.Host.Run(0.5);
        Assert.False(rig.Objects.ComboEnabled);
        Assert.Equal(0, rig.Count("> OnUnified"));
    }

    [Fact]
    public void A_pair_holds_at_0_082_apart_and_breaks_beyond_the_break_distance_and_both_resume()
    {
        using var rig = new ArRig([ArContent.Pack]);
        var cards = rig.LayRow(_one, _two);
        rig.Until(() => rig.Plays(_one, ArContent.Pair), "no combo");

        // 0.082 lies between the form distance (0.0816) and the break distance (0.0832): too far
        // to start a combo, near enough to keep one.
        Spread(rig, cards, 0.082f);
        rig.Host.Run(1);
        Assert.True(rig.Objects.ComboEnabled, "the combo broke at 0.082");
        Assert.True(rig.Plays(_one, ArContent.Pair));

        Spread(rig, cards, 0.095f);
        rig.Until(() => !rig.Objects.ComboEnabled, "the combo did not break at 0.1");
        rig.Until(() => rig.Plays(_one, _one) && rig.Plays(_two, _two), "the cards did not resume their own videos");
        // One line for each card: when the pair is pulled apart, anchor and partner are both told
        // to go back to their own videos.
        Assert.Equal(2, rig.Count("> OnComboLost "));
        Assert.False(UiFlag(rig));
    }

    [Fact]
    public void A_three_card_row_plays_the_trio_video_on_the_middle_card()
    {
        using var rig = new ArRig([ArContent.Pack]);
        rig.LayRow(_two, _three, _four);
        rig.Until(() => rig.Plays(_three, ArContent.Trio), "the middle card did not play the trio video");
        Assert.True(rig.ShowsNothing(_two));
        Assert.True(rig.ShowsNothing(_four));
        Assert.Equal(ArContent.Trio, rig.Objects.CurrentCombo!.file);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void Three_or_four_cards_whose_first_match_is_the_pair_form_the_pair(int count)
    {
        using var rig = new ArRig([ArContent.Pack]);
        // With four cards in the row both combos match, as 1, 2 and 2, 3, 4 are each in order. The
        // pair is listed first in the catalogue and wins, so cards 3 and 4 play their own videos.
        var row = new[] { _one, _two, _three, _four }[..count];
        rig.LayRow(row);
        rig.Until(() => rig.Plays(_one, ArContent.Pair), "the pair did not form");
        foreach (var other in row[2..])
            rig.Until(() => rig.Plays(other, other), $"{other} does not play its own video");
        Assert.True(rig.ShowsNothing(_two));
        Assert.Equal(ArContent.Pair, rig.Objects.CurrentCombo!.file);
    }

    [Fact]
    public void The_anchor_keeps_playing_when_the_other_card_of_its_pair_is_lost()
    {
        using var rig = new ArRig([ArContent.Pack]);
        var cards = rig.LayRow(_one, _two);
        rig.Until(() => rig.Plays(_one, ArContent.Pair), "no combo");
        // Only the partner goes. Unlike a pair pulled apart, this ends the combo without an
        // OnComboLost for the anchor, which plays the combo video on.
        rig.Remove(cards[1]);
        rig.Until(() => !rig.Objects.ComboEnabled, "the flag stayed on");
        rig.Host.Run(0.5);
        Assert.True(rig.Plays(_one, ArContent.Pair), "the remaining anchor was told");
        Assert.Equal(0, rig.Count("> OnComboLost "));
    }

    /// <summary>Slides the two cards apart a little each frame, as a hand would, until their centres are <paramref name="gap"/> apart.</summary>
    private static void Spread(ArRig rig, List<TableCard> cards, float gap)
    {
        // Each pass moves both cards 0.0005 outwards, so from 0.08 to 0.082 takes two passes. The
        // minimum keeps the last one from overshooting, and the 1e-5 margin absorbs float
        // rounding. Cards already at least that far apart are not moved.
        while (cards[1].Position.X - cards[0].Position.X < gap - 1e-5f)
        {
            var half = Math.Min(gap / 2, cards[1].Position.X + 0.0005f);
            cards[0].Position = new Vector2(-half, 0);
            cards[1].Position = new Vector2(half, 0);
            rig.Host.Step(2);
        }
    }

    /// <summary>
    /// The flag counts as shown when Find returns an object at its path and as hidden when it
    /// returns null.
    /// </summary>
    private static bool UiFlag(ArRig rig) =>
        rig.Host.Engine.Scenes.Find("/Canvas/ARPage/ComboFlag") is not null;

    /// <summary>
    /// Gives the surface's corners in picture coordinates. For each corner of the texture it takes
    /// the vertex with the nearest texture coordinate, so the result does not depend on the order
    /// of the mesh's vertices; positions and coordinates must share one index.
    /// </summary>
    private static Vector2[] Corners(ImageTargetHandler handler, CameraIntrinsics camera)
    {
        var surface = handler.SurfaceRenderer!;
        var world = surface.WorldPositions();
        var uv = surface.Mesh!.TextureCoordinates;
        Vector2[] wanted = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        return [.. wanted.Select(w => PictureCover.ProjectToPicture(camera, world[Enumerable.Range(0, uv.Count).MinBy(i => Vector2.Distance(uv[i], w))]))];
    }
}
