/*
 * Checks input scripts in two stages: InputScript.Parse turns text lines into steps sorted by
 * time, and ScriptPlayer.Advance turns those steps into pointer state for a given moment. The
 * player is driven with hand-picked times in rising order, so no real clock is involved.
 */
using System.Numerics;
using Desktop.Scripting;

namespace Desktop.Tests;

public sealed class ScriptTests
{
    [Fact]
    public void Steps_parse_in_time_order_and_errors_name_the_line()
    {
        var steps = InputScript.Parse(["# a comment", "2 type 안녕 world", "", "1 drag 10 20 30 40 0.5", "1.5 key Escape"]);
        Assert.Equal([ScriptAction.Drag, ScriptAction.Key, ScriptAction.Type], steps.Select(s => s.Action));
        Assert.Equal("안녕 world", steps[2].Argument);
        Assert.Equal("escape", steps[1].Argument);

        var error = Assert.Throws<FormatException>(() => InputScript.Parse(["1 click 10", "2 quit"]));
        Assert.Equal("script line 1: expected 2 argument(s)", error.Message);
        Assert.Throws<FormatException>(() => InputScript.Parse(["1 key hyper"]));
    }

    [Fact]
    public void A_click_presses_on_one_frame_and_releases_on_the_next_and_a_drag_moves_in_a_line()
    {
        // Both steps are due at 0, which forces the player to queue the drag behind the click's
        // release.
        var player = new ScriptPlayer(InputScript.Parse(["0 click 5 5", "0 drag 0 0 100 0 0.5"]));
        var first = player.Advance(0);
        Assert.True(first.PointerDown);
        Assert.False(first.PointerUp);
        var second = player.Advance(1 / 60.0);
        Assert.True(second.PointerUp);
        Assert.False(second.PointerDown); // the drag waits for a free frame
        Assert.True(player.Advance(2 / 60.0).PointerDown);
        // The drag began at 2/60, so 0.25 of its 0.5 seconds puts the pointer halfway, at X 50.
        Assert.Equal(50, player.Advance(2 / 60.0 + 0.25).Pointer.X, 1);
        var end = player.Advance(1);
        Assert.True(end.PointerUp);
        Assert.Equal(new Vector2(100, 0), end.Pointer);
        Assert.True(player.Finished);
    }
}
