/*
 * Tests the manager's window stack: opening, reopening, popping, clearing, the back button, bad
 * ids, the reserved window, and loading and message logs. The fixture's windows have no
 * transitions here, so their active flags change within the call and few tests need to step the
 * host. A test usually opens windows to reach a starting stack, clears the recorded events, does
 * one thing and compares the stack, the events and the parameters the windows were shown with.
 */
using Korvit;
using Platform.Logging;

namespace App.Tests.Ui;

public sealed class WindowManagerTests : IDisposable
{
    private readonly WindowFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Windows_start_hidden_and_opening_pushes_hides_and_shows()
    {
        Assert.False(_ui.A.SceneObject.ActiveSelf);
        _ui.Manager.OpenWindow(1, "p");
        _ui.Manager.OpenWindow(2, null);

        // The stack is listed from the top down, so the newest window comes first.
        Assert.Equal("B, A", _ui.Stack);
        Assert.False(_ui.A.SceneObject.ActiveSelf); // no transition: hidden at once
        Assert.True(_ui.B.SceneObject.ActiveSelf);
        Assert.Equal(["p"], _ui.A.ShownWith);
        // The log line is written with the stack as it was before the push, with the new window in
        // angle brackets.
        Assert.True(_ui.Logs.Contains("- OpenWindow Stack( A ) ↓ < B > "));
    }

    [Fact]
    public void Reopening_the_window_below_the_top_pops_back_to_it()
    {
        _ui.Manager.OpenWindow(1, null);
        _ui.Manager.OpenWindow(2, null);
        _ui.Changes.Clear();
        _ui.Shown.Clear();

        // A lies directly below the top, so one pop is enough and that pop already shows A. The
        // parameter is dropped, though a push is still reported.
        _ui.Manager.OpenWindow(1, "ignored");

        Assert.Equal("A", _ui.Stack);
        Assert.Equal(["ViewPopped B", "ViewPushed A"], _ui.Changes);
        Assert.Equal(["A"], _ui.Shown);
        Assert.Null(_ui.A.Param); // re-shown by the pop, with no parameter
    }

    [Fact]
    public void Reopening_two_below_shows_the_middle_in_passing_then_the_target_with_its_parameter()
    {
        _ui.Manager.OpenWindow(1, null);
        _ui.Manager.OpenWindow(2, null);
        _ui.Manager.OpenWindow(3, null);
        _ui.Shown.Clear();

        _ui.Manager.OpenWindow(1, "p");

        Assert.Equal("A", _ui.Stack);
        // Popping C shows B, popping B shows A, and then A is shown once more to receive "p".
        // Listeners must therefore expect shows of windows that are only passed through.
        Assert.Equal(["B", "A", "A"], _ui.Shown);
        Assert.Equal("p", _ui.A.Param);
    }

    [Fact]
    public void Opening_the_top_window_again_changes_nothing_but_reports_a_push()
    {
        _ui.Manager.OpenWindow(1, "p");
        _ui.Changes.Clear();
        var top = _ui.Manager.OpenWindow(1, "q");
        Assert.Same(_ui.A, top);
        Assert.Equal(["ViewPushed A"], _ui.Changes);
        // "q" does not reach the window: it is already on top, so it is not shown again.
        Assert.Equal(["p"], _ui.A.ShownWith);
    }

    [Fact]
    public void A_modal_window_leaves_the_one_below_alone_both_ways()
    {
        _ui.Manager.OpenWindow(1, null);
        _ui.Manager.OpenWindow(4, null);
        // A modal window covers the one below without hiding it, so popping it has nothing to show
        // again either; A keeps its single show.
        Assert.True(_ui.A.SceneObject.ActiveSelf);
        Assert.Equal(0, _ui.A.Hides);
        _ui.Shown.Clear();

        _ui.Manager.PopWindow();

        Assert.Empty(_ui.Shown);
        Assert.Single(_ui.A.ShownWith);
        Assert.True(_ui.A.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_window_that_pops_on_background_leaves_the_stack()
    {
        _ui.Manager.OpenWindow(1, null);
        _ui.B.PopStackOnBackground = true;
        _ui.Manager.OpenWindow(2, null);
        _ui.Manager.OpenWindow(3, null);
        // B went to the background when C opened and so left the stack. The next pop uncovers A,
        // not B.
        Assert.Equal("C, A", _ui.Stack);

        _ui.Manager.PopWindow();
        Assert.Equal("A", _ui.Stack);
        Assert.True(_ui.A.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Popping_the_last_window_warns_and_reopens_the_one_popped_before()
    {
        _ui.Manager.OpenWindow(1, null);
        _ui.Manager.OpenWindow(2, null);
        _ui.Manager.PopWindow(); // B off, A shown
        _ui.Manager.PopWindow(); // A off: warning, then B again

        Assert.True(_ui.Logs.Contains("PopWindow: No Windows To Pop\n"));
        // The stack does not stay empty: B, the window popped before A, is put back.
        Assert.Equal("B", _ui.Stack);
    }

    [Fact]
    public void Popping_an_empty_stack_only_warns()
    {
        // Nothing has been opened, so there is no earlier window to go back to and the stack stays
        // empty.
        _ui.Manager.PopWindow();
        Assert.Equal(0, _ui.Manager.StackCount);
        Assert.Equal("", _ui.Manager.WindowStackInfo());
        Assert.Contains(_ui.Logs.Lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void Clearing_pops_everything_without_reopening()
    {
        _ui.Manager.OpenWindow(1, null);
        _ui.Manager.OpenWindow(2, null);
        // Unlike popping the last window with PopWindow, this leaves the stack empty.
        _ui.Manager.ClearAllWindows();
        Assert.Equal(0, _ui.Manager.StackCount);
    }

    /// <summary>
    /// One open window is already at the minimum and stays; with two, the top one goes only if its
    /// CloseOnBackButton is set.
    /// </summary>
    [Theory]
    [InlineData(1, true, 1)]
    [InlineData(2, true, 1)]
    [InlineData(2, false, 2)]
    public void Back_button_pops_only_above_the_minimum_and_when_the_window_allows(int open, bool closes, int left)
    {
        // Matters only when two windows are open, since B is then on top.
        _ui.B.CloseOnBackButton = closes;
        for (var id = 1; id <= open; id++)
            _ui.Manager.OpenWindow(id, null);
        _ui.Manager.OnBackButtonPress(1);
        Assert.Equal(left, _ui.Manager.StackCount);
    }

    /// <summary>
    /// Id 0 is the null slot; 9 and -1 lie outside the array of five.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(-1)]
    public void An_empty_slot_or_unknown_id_is_logged_and_changes_nothing(int id)
    {
        _ui.Manager.OpenWindow(1, null);
        Assert.Null(_ui.Manager.OpenWindow(id, null));
        Assert.Equal("A", _ui.Stack);
        Assert.Contains(_ui.Logs.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_reserved_window_opens_on_the_first_frame_of_the_next_manager()
    {
        // Set after the fixture's manager has had its first frame, so only the next manager can
        // act on it.
        UiManager.ReservedWindowId = 2;
        // The new manager becomes Current as soon as it is added. It shares the window array but
        // has a stack of its own.
        var next = new Platform.Scenes.SceneObject("Next").AddComponent<UiManager>(m => m.Windows = _ui.Manager.Windows);
        Assert.Same(next, UiManager.Current);
        _ui.Host.Step(2);
        // The id is cleared once used, so it opens a window only once.
        Assert.Equal(0, UiManager.ReservedWindowId);
        Assert.Equal("B", next.WindowStackInfo());
    }

    [Fact]
    public void Loading_count_is_diagnostic_and_one_hide_hides()
    {
        Assert.Null(_ui.Manager.ShowLoading(18001)); // this scene has none: logged, nothing breaks
        _ui.Manager.HideLoading(18001);
        // The count goes up to 1 and back to 0 in the log even though there is no overlay to show.
        Assert.True(_ui.Logs.Contains("OOOO!----ShowLoading 1 id(18001) \n"));
        Assert.True(_ui.Logs.Contains("XXXX!----HideLoading 0 id(18001) \n"));
    }

    [Fact]
    public void Ui_messages_go_to_the_top_window()
    {
        _ui.Manager.OpenWindow(1, null);
        _ui.Manager.SendUiMessage("hello");
        Assert.True(_ui.Logs.Contains("GOT Ui-Message (hello) "));
    }
}
