/*
 * Drives toggles, sliders and text inputs through simulated pointer and keyboard input and checks
 * their state and the order of their events. UiTestScene supplies the headless engine and canvas,
 * and a new one is made for each test case. A test builds its controls, steps once so that they
 * are in place, then sends input; the pointer helpers and the local Type and Key each step the
 * engine themselves. The clamping and character limit tests call the control directly and need no
 * step.
 */
using System.Numerics;
using Platform.Graphics;
using Platform.Input;
using Platform.Ui;

namespace Platform.Tests.Ui;

public sealed class ControlTests : IDisposable
{
    private readonly UiTestScene _ui = new();

    public void Dispose() => _ui.Dispose();

    [Theory]
    [InlineData(false, new[] { 0, 0, 1 }, new[] { false, true, false })] // clicking the only one on keeps it on
    [InlineData(true, new[] { 0, 0 }, new[] { false, false, false })] // all may be off
    public void Toggle_group_keeps_at_most_one_on(bool allowOff, int[] clicks, bool[] expected)
    {
        // The flag is set in the configure callback, before any toggle joins the group.
        var group = _ui.Canvas.SceneObject.AddComponent<ToggleGroup>(g => g.AllowSwitchOff = allowOff);
        var toggles = new Toggle[3];
        for (var i = 0; i < 3; i++)
        {
            // Boxes are 150 wide and start every 200 units, so index * 200 + 75 is the middle of
            // each one.
            var box = UiFactory.Box(_ui.Canvas.SceneObject, "T" + i, Vector2.Zero, new Vector2(i * 200, 0), new Vector2(150, 150));
            UiFactory.Image(box, Color.White);
            toggles[i] = box.SceneObject.AddComponent<Toggle>();
            toggles[i].Group = group;
        }
        _ui.Host.Step();
        foreach (var index in clicks)
            _ui.Click(new Vector2(index * 200 + 75, 75));
        Assert.Equal(expected, toggles.Select(t => t.IsOn));
    }

    [Fact]
    public void Slider_follows_press_and_drag_and_tells_each_stage()
    {
        // The track runs from x = 40 to 1040, so a press at 540 is (540 - 40) / 1000, half of the
        // range.
        var box = UiFactory.Box(_ui.Canvas.SceneObject, "Slider", Vector2.Zero, new Vector2(40, 500), new Vector2(1000, 80));
        UiFactory.Image(box, Color.White);
        var slider = box.SceneObject.AddComponent<Slider>(s => s.WholeNumbers = true);
        slider.MaxValue = 10;
        var events = new List<string>();
        slider.Pressed.AddListener(() => events.Add("press"));
        slider.DragBegan.AddListener(() => events.Add("begin"));
        slider.DragEnded.AddListener(() => events.Add("end"));
        slider.Released.AddListener(() => events.Add("release"));
        slider.OnValueChanged.AddListener(v => events.Add("value " + v));
        _ui.Host.Step();

        _ui.Press(new Vector2(540, 540)); // half way: 5
        _ui.MoveTo(new Vector2(840, 540)); // 80 %: 8
        // Lies far beyond the right end; following the pointer here would give 10 instead of 8.
        _ui.Release(new Vector2(2000, 540)); // release outside: value stays
        Assert.Equal(8, slider.Value);
        // The order is part of the contract: the press is told before its value, the drag begins
        // only with the first move, and the release comes before the drag's end.
        Assert.Equal(["press", "value 5", "begin", "value 8", "release", "end"], events);
    }

    [Fact]
    public void Slider_clamps_and_ignores_bad_values()
    {
        var slider = UiFactory.Fill(_ui.Canvas.SceneObject, "S").SceneObject.AddComponent<Slider>();
        // The slider keeps its default range of 0 to 1, so 3 is cut to 1 and NaN falls to 0.
        slider.Value = 3;
        Assert.Equal(1, slider.Value);
        slider.Value = float.NaN;
        Assert.Equal(0, slider.Value);
    }

    [Fact]
    public void Text_input_takes_hangul_at_the_caret_and_edits_by_whole_characters()
    {
        var box = UiFactory.Box(_ui.Canvas.SceneObject, "Input", Vector2.Zero, new Vector2(0, 0), new Vector2(800, 120));
        UiFactory.Image(box, Color.White);
        var text = UiFactory.Text(UiFactory.Fill(box.SceneObject, "Text"), "", 40, Color.Black);
        var input = box.SceneObject.AddComponent<TextInput>(i => i.TextComponent = text);
        var changes = new List<string>();
        var ended = new List<string>();
        input.OnValueChanged.AddListener(changes.Add);
        input.OnEndEdit.AddListener(ended.Add);
        _ui.Host.Step();

        _ui.Click(new Vector2(400, 60));
        Assert.Same(input, _ui.System.Focused);
        Type("스캔😀");
        // The type is written in full because the helper method Key hides its name in this class.
        // The caret must skip both halves of the emoji, or the next letter would split it.
        Key(Platform.Input.Key.Left); // over the emoji (two code units)
        Type("a");
        Key(Platform.Input.Key.Backspace);
        Key(Platform.Input.Key.Backspace);
        Assert.Equal("스😀", input.Content);
        Assert.Equal("스😀", text.Content);
        // Typing a whole string raises one change, and moving the caret raises none.
        Assert.Equal(["스캔😀", "스캔a😀", "스캔😀", "스😀"], changes);

        _ui.Click(new Vector2(1000, 1500)); // elsewhere: focus lost, edit ends
        Assert.Null(_ui.System.Focused);
        Assert.Equal(["스😀"], ended);
    }

    [Fact]
    public void Text_input_keeps_to_its_character_limit()
    {
        var input = UiFactory.Fill(_ui.Canvas.SceneObject, "Input").SceneObject.AddComponent<TextInput>(i => i.CharacterLimit = 3);
        // Called without focus or a step. The surplus fourth syllable is dropped and the first
        // three are kept.
        input.Type("가나다라");
        Assert.Equal("가나다", input.Content);
    }

    /// <summary>
    /// Starts an input frame before adding the text, then steps so that the focused control
    /// receives it.
    /// </summary>
    private void Type(string text)
    {
        _ui.Host.Engine.Input.BeginFrame();
        _ui.Host.Engine.Input.Type(text);
        _ui.Host.Step();
    }

    private void Key(Key key)
    {
        _ui.Host.Engine.Input.BeginFrame();
        _ui.Host.Engine.Input.Tap(key);
        _ui.Host.Step();
    }
}
