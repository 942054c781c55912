/*
 * Checks how windows slide in and out, using a fixture whose windows enter from the right and
 * leave to the left, except C, which has no transition. A slide lasts 0.3 s, so the tests run the
 * host for part of that time or past it, then read AnchoredPosition and the active flag. The
 * position shows where the slide is, and the flag shows whether a leaving window has been switched
 * off yet.
 */
using System.Numerics;
using Korvit;

namespace App.Tests.Ui;

public sealed class TransitionTests : IDisposable
{
    private readonly WindowFixture _ui = new((name, w) =>
    {
        w.TransitionIn = name == "C" ? WindowTransition.None : WindowTransition.Right;
        w.TransitionOut = name == "C" ? WindowTransition.None : WindowTransition.Left;
    });

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The sideways distance is 1500 units and the vertical one 3750, with up positive; None gives
    /// the resting point itself.
    /// </summary>
    [Theory]
    [InlineData(WindowTransition.Left, -1500, 0)]
    [InlineData(WindowTransition.Right, 1500, 0)]
    [InlineData(WindowTransition.Top, 0, 3750)]
    [InlineData(WindowTransition.Bottom, 0, -3750)]
    [InlineData(WindowTransition.None, 0, 0)]
    public void Off_screen_points(WindowTransition transition, float x, float y) =>
        Assert.Equal(new Vector2(x, y), BaseWindow.OffScreenPoint(transition));

    [Fact]
    public void A_slide_in_starts_off_screen_is_on_whole_units_halfway_and_rests_at_zero_after_0_3_s()
    {
        _ui.Manager.OpenWindow(1, null);
        Assert.Equal(new Vector2(1500, 0), _ui.A.WindowRect.AnchoredPosition);

        _ui.Host.Run(0.15);
        var halfway = _ui.A.WindowRect.AnchoredPosition;
        // The range leaves out both ends, 0 and 1500, so the window must really be on its way.
        Assert.InRange(halfway.X, 1f, 1499f);
        Assert.Equal(MathF.Round(halfway.X), halfway.X);

        _ui.Host.Run(0.15);
        Assert.Equal(Vector2.Zero, _ui.A.WindowRect.AnchoredPosition);
        Assert.True(_ui.Logs.Contains("transition ENDED !!! "));
    }

    [Fact]
    public void Without_a_slide_the_window_rests_at_once_and_hides_in_the_same_call()
    {
        _ui.Manager.OpenWindow(3, null);
        Assert.Equal(Vector2.Zero, _ui.C.WindowRect.AnchoredPosition);
        _ui.Manager.PopWindow();
        Assert.False(_ui.C.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_out_slide_deactivates_at_its_end_even_when_the_window_keeps_its_view()
    {
        _ui.A.DoNotHideViewOnBackground = true;
        _ui.Manager.OpenWindow(1, null);
        _ui.Manager.OpenWindow(2, null);
        // 0.4 s lets both A's out slide and B's in slide finish, so A being active is not just a
        // slide still running.
        _ui.Host.Run(0.4);
        Assert.True(_ui.A.SceneObject.ActiveSelf); // in the background, view kept

        _ui.Manager.OpenWindow(1, null); // pops B
        _ui.Host.Run(0.15);
        Assert.True(_ui.B.SceneObject.ActiveSelf);
        // 0.15 s and 0.2 s make 0.35 s, just past the end of the slide.
        _ui.Host.Run(0.2);
        Assert.False(_ui.B.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(-1500, 0), _ui.B.WindowRect.AnchoredPosition);
        Assert.True(_ui.Logs.Contains("HideWindow transition ENDED !!! "));
    }

    [Fact]
    public void Reopening_during_the_out_slide_stops_it_so_the_window_stays_active()
    {
        _ui.Manager.OpenWindow(1, null);
        _ui.Manager.OpenWindow(2, null);
        _ui.Manager.PopWindow(); // B slides out
        _ui.Host.Run(0.1);
        _ui.Manager.OpenWindow(2, null);
        // The interrupted out slide had 0.2 s left and the new in slide needs 0.3 s, so 0.5 s
        // covers both. Had the old one kept running, it would have deactivated B by now.
        _ui.Host.Run(0.5);
        Assert.True(_ui.B.SceneObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, _ui.B.WindowRect.AnchoredPosition);
    }

    [Fact]
    public void OnStart_runs_once_and_every_show_passes_its_parameter()
    {
        _ui.Manager.OpenWindow(1, "first");
        _ui.Manager.OpenWindow(2, null);
        _ui.Manager.PopWindow();
        Assert.Equal(1, _ui.A.Starts);
        // The second show comes from the pop, which passes null and does not repeat "first".
        Assert.Equal(["first", null], _ui.A.ShownWith);
    }
}
