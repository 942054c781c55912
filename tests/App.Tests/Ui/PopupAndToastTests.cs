/*
 * Tests the popup, toast, loading overlay and alert on a headless scene. Each test gets its own
 * WindowFixture, builds widgets with UiFactory and wires them into the component in the
 * AddComponent callback. Clicks are made by invoking OnClick directly, and time moves only through
 * Host.Step, which counts frames, or Host.Run, which counts seconds. The popup and the alert are
 * opened through the manager by reference, since they are not in its Windows array; the results
 * are read from the stack, the active flags and the text contents.
 */
using Korvit;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;
using Velora;

namespace App.Tests.Ui;

public sealed class PopupAndToastTests : IDisposable
{
    private readonly WindowFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Popup_actions_run_once_before_the_popup_closes()
    {
        var popup = Popup(out var ok, out var cancel);
        var yes = 0;
        // The value -1 means the action has not run, so the later check for 2 proves both that it
        // ran and that the popup was still on the stack.
        var stackWhenRun = -1;
        _ui.Manager.OpenWindow(1, null);
        _ui.Manager.OpenWindow(popup, null);
        popup.Init("<b>Solenne</b>?", () =>
        {
            yes++;
            stackWhenRun = _ui.Manager.StackCount;
        }, null);
        _ui.Host.Step(2); // buttons bind on the first frame

        ok.OnClick.Invoke();
        // The first click closed the popup, so it is opened again without Init. The earlier action
        // must be gone by now, or yes would reach 2.
        _ui.Manager.OpenWindow(popup, null);
        ok.OnClick.Invoke(); // not set up again: only closes
        Assert.Equal(1, yes);
        // Two entries are window A and the popup itself, so the action ran before the pop.
        Assert.Equal(2, stackWhenRun);
        Assert.Equal("A", _ui.Stack);
        Assert.NotNull(cancel);
    }

    [Fact]
    public void A_popup_shows_a_string_parameter_and_blanks_anything_else()
    {
        var popup = Popup(out _, out _);
        _ui.Manager.OpenWindow(popup, "hello");
        Assert.Equal("hello", popup.Message!.Content);
        _ui.Manager.PopWindow();
        // The text still holds "hello" from the first opening, so an empty result shows that a
        // parameter that is no string clears it.
        _ui.Manager.OpenWindow(popup, 42);
        Assert.Equal("", popup.Message.Content);
    }

    [Fact]
    public void A_toast_stays_at_least_a_second_and_the_first_routine_hides_a_second_toast()
    {
        var box = UiFactory.Box(new SceneObject("Overlay").AddComponent<UiCanvas>().SceneObject, "Toast", default, default, new(400, 100));
        var text = UiFactory.Text(UiFactory.Fill(box.SceneObject, "Text"), "", 30, Color.White);
        var toast = box.SceneObject.AddComponent<AlertToast>(t => t.MessageText = text);

        toast.ShowToast("short", 0.2f);
        // 0.9 s is well past the 0.2 s asked for but short of the one-second minimum, so the box
        // must still be up.
        _ui.Host.Run(0.9);
        Assert.True(box.SceneObject.ActiveSelf);
        toast.ShowToast("second", 3f);
        Assert.Equal("second", text.Content);
        // The clock is now at 1.1 s, past the end of the first toast's second. The box hides
        // although the second toast asked for 3 s and has had only 0.2 s: a new toast replaces the
        // text but does not stop the routine already running.
        _ui.Host.Run(0.2);
        Assert.False(box.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_loading_overlay_shows_normal_then_transparent_and_hides_at_once()
    {
        var loadingBox = UiFactory.Fill(new SceneObject("Overlay").AddComponent<UiCanvas>().SceneObject, "Loading");
        var background = UiFactory.Image(UiFactory.Fill(loadingBox.SceneObject, "Background"), Color.White);
        var spinner = UiFactory.Image(UiFactory.Box(loadingBox.SceneObject, "Spinner", new(0.5f, 0.5f), default, new(100, 100)), Color.White);
        var loading = loadingBox.SceneObject.AddComponent<LoadingWindow>(l =>
        {
            l.Background = background;
            l.Spinner = spinner;
            l.BackgroundColor = new Color(0, 0, 0, 0.5f);
        });
        // Starts inactive, so that an active overlay below can only be the work of ShowLoading.
        loadingBox.SceneObject.SetActive(false);
        _ui.Manager.LoadingWindow = loading;

        _ui.Manager.ShowLoading(18004)!.SetTransparent();
        Assert.True(loadingBox.SceneObject.ActiveSelf);
        Assert.False(spinner.SceneObject.ActiveSelf);
        Assert.Equal(0, background.Color.A);

        // Shown again with no hide in between: the background must return to the alpha of
        // BackgroundColor, 0.5, and not stay at the 0 left by SetTransparent.
        _ui.Manager.ShowLoading(18001);
        Assert.Equal(0.5f, background.Color.A);
        _ui.Host.Run(0.5);
        Assert.InRange(spinner.SceneObject.LocalEulerAngles.Z, 1f, 359f); // turned
        // Two shows with different ids are ended by this one hide; 18004 is not hidden separately.
        _ui.Manager.HideLoading(18001);
        Assert.False(loadingBox.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Alert_buttons_run_their_action_once_and_do_not_close()
    {
        var box = UiFactory.Fill(_ui.A.SceneObject.Parent!, "Alert");
        var yes = UiFactory.Button(UiFactory.Fill(box.SceneObject, "Yes"), Color.White, 0, "Yes", 30, Color.Black);
        var title = UiFactory.Text(UiFactory.Fill(box.SceneObject, "Title"), "", 30, Color.White);
        var alert = box.SceneObject.AddComponent<AlertWindow>(a =>
        {
            a.YesButton = yes;
            a.Title = title;
        });
        var runs = 0;
        _ui.Manager.OpenWindow(alert, null);
        alert.SetMessage("t", "m", () => runs++, null);
        _ui.Host.Step(2);
        yes.OnClick.Invoke();
        yes.OnClick.Invoke();
        Assert.Equal(1, runs);
        // The alert is still the one entry on the stack after two clicks, so closing it is left to
        // the caller.
        Assert.Equal(1, _ui.Manager.StackCount);
        // Id 1 is window A, a RecordingWindow and not an AlertWindow, and the answer is null.
        Assert.Null(_ui.Manager.OpenAlertWindow(1));
    }

    /// <summary>
    /// Builds a modal popup under the canvas that holds window A. The widgets are made first so
    /// that the callback can hand them over, and the buttons are also passed out for the test to
    /// click.
    /// </summary>
    private PopupBasic Popup(out Button ok, out Button? cancel)
    {
        var box = UiFactory.Fill(_ui.A.SceneObject.Parent!, "Popup");
        var okButton = UiFactory.Button(UiFactory.Fill(box.SceneObject, "Ok"), Color.White, 0, "OK", 30, Color.Black);
        var cancelButton = UiFactory.Button(UiFactory.Fill(box.SceneObject, "Cancel"), Color.White, 0, "No", 30, Color.Black);
        var message = UiFactory.Text(UiFactory.Fill(box.SceneObject, "Message"), "", 30, Color.White);
        var popup = box.SceneObject.AddComponent<PopupBasic>(p =>
        {
            p.WindowName = "Popup";
            p.IsModalView = true;
            p.Message = message;
            p.OkButton = okButton;
            p.CancelButton = cancelButton;
        });
        ok = okButton;
        cancel = cancelButton;
        return popup;
    }
}
