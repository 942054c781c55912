/*
 * Checks which control a pointer action reaches when canvases overlap, when groups change how
 * input is handled, and when a press turns into a drag. The constructor puts one button in the
 * middle of the base canvas, and its clicks are counted in _clicks. Tests add further canvases on
 * top and see from that count whether a click got through. New objects need a step before the
 * pointer is used on them.
 */
using System.Numerics;
using Platform.Graphics;
using Platform.Input;
using Platform.Ui;

namespace Platform.Tests.Ui;

public sealed class PointerTests : IDisposable
{
    private static readonly Vector2 _centre = new(540, 960);
    private readonly UiTestScene _ui = new();
    private int _clicks;

    /// <summary>
    /// Runs before each test case, as xUnit makes a new instance each time, so the count starts at
    /// 0. The button covers x 390 to 690 and y 900 to 1020.
    /// </summary>
    public PointerTests() => _ui.Button("Button", _centre, new Vector2(300, 120), () => _clicks++);

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void A_click_on_the_button_runs_it_once_and_a_click_beside_it_does_not()
    {
        _ui.Host.Step();
        _ui.Click(_centre);
        // x = 740 lies 50 units beyond the button's right edge.
        _ui.Click(_centre + new Vector2(200, 0));
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void Releasing_away_from_the_button_cancels_the_click()
    {
        _ui.Host.Step();
        _ui.Press(_centre);
        _ui.Release(_centre + new Vector2(400, 0));
        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void A_full_screen_overlay_swallows_clicks_even_when_invisible()
    {
        var overlay = UiFactory.Image(UiFactory.Fill(UiFactory.Canvas("Overlay", 10).SceneObject, "Blocker"), Color.Clear);
        _ui.Host.Step();
        _ui.Click(_centre);
        // The second click shows that the overlay was what stopped the first; a total of 2 would
        // mean the first had leaked through.
        overlay.SceneObject.SetActive(false);
        _ui.Host.Step();
        _ui.Click(_centre);
        Assert.Equal(1, _clicks);
    }

    [Theory]
    [InlineData(false, true, 0)] // group not interactable: caught, ignored
    [InlineData(true, false, 1)] // group lets the pointer through to the button underneath
    public void Canvas_groups_switch_controls_off_or_let_the_pointer_through(bool interactable, bool blocks, int expected)
    {
        var group = UiFactory.Fill(UiFactory.Canvas("Top", 5).SceneObject, "Group");
        group.SceneObject.AddComponent<CanvasGroup>(g =>
        {
            g.Interactable = interactable;
            g.BlocksRaycasts = blocks;
        });
        // Fills the screen and so covers the lower button. Its own count stays 0 in both cases,
        // and only _clicks tells a caught click from one that passed through.
        var top = UiFactory.Button(UiFactory.Fill(group.SceneObject, "TopButton"), Color.White, 0, "", 30, Color.Black);
        var topClicks = 0;
        top.OnClick.AddListener(() => topClicks++);
        _ui.Host.Step(2);
        _ui.Click(_centre);
        Assert.Equal(0, topClicks);
        Assert.Equal(expected, _clicks);
    }

    [Fact]
    public void A_drag_in_a_scroll_view_scrolls_and_does_not_click_the_button_it_started_on()
    {
        var viewport = UiFactory.Fill(UiFactory.Canvas("Scroll", 3).SceneObject, "Viewport");
        viewport.SceneObject.AddComponent<RectClip>();
        UiFactory.Image(viewport, Color.Clear);
        // Hangs from the top edge and is 4000 high in a 1920 viewport, which leaves 2080 units to
        // scroll.
        var content = UiFactory.Box(viewport.SceneObject, "Content", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(1080, 4000));
        var scroll = viewport.SceneObject.AddComponent<ScrollView>(s =>
        {
            s.Viewport = viewport;
            s.Content = content;
            // Without inertia the content stops at the release, so its position can be checked
            // exactly.
            s.Inertia = false;
        });
        var rowClicks = 0;
        UiFactory.Button(UiFactory.Box(content.SceneObject, "Row", new Vector2(0.5f, 1), new Vector2(0, -900), new Vector2(600, 150)),
            Color.White, 0, "", 30, Color.Black).OnClick.AddListener(() => rowClicks++);
        _ui.Host.Step(2);

        // The row spans y 870 to 1020, so the press at 950 lands on it.
        var start = new Vector2(540, 1920 - 970);
        _ui.Press(start);
        _ui.MoveTo(start + new Vector2(0, 100));
        _ui.MoveTo(start + new Vector2(0, 300));
        // The row has moved up with the content and is still under the pointer, so it is the drag
        // that prevents the click, not leaving the button.
        _ui.Release(start + new Vector2(0, 300));
        Assert.Equal(0, rowClicks);
        Assert.Equal(300, content.AnchoredPosition.Y, 1);

        _ui.Host.Engine.Input.BeginFrame();
        _ui.Host.Engine.Input.Scroll(1);
        _ui.Host.Step();
        // A positive wheel step moves back towards the top by one ScrollSensitivity.
        Assert.Equal(300 - scroll.ScrollSensitivity, content.AnchoredPosition.Y, 1);

        scroll.ScrollToTop();
        _ui.Host.Engine.Input.BeginFrame();
        _ui.Host.Engine.Input.Scroll(5); // already at the top: stays
        _ui.Host.Step();
        Assert.Equal(0, content.AnchoredPosition.Y);
    }

    [Fact]
    public void Back_key_is_escape()
    {
        _ui.Host.Engine.Input.BeginFrame();
        _ui.Host.Engine.Input.Tap(Key.Escape);
        _ui.Host.Step();
        Assert.True(_ui.Host.Engine.Screen.BackPressed);
    }
}
