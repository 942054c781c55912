/*
 * Checks where boxes, ratio fitters and grids end up on the canvas, and how groups, inactive
 * objects and rotation affect drawing and hit tests. Each test builds its objects under the canvas
 * of UiTestScene, steps the host so that layout runs, then reads the result. The canvas is 1080 by
 * 1920 units with y pointing up, and the expected numbers depend on that size.
 */
using System.Numerics;
using Platform.Scenes;
using Platform.Screen;
using Platform.Ui;

namespace Platform.Tests.Ui;

public sealed class LayoutTests : IDisposable
{
    private readonly UiTestScene _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The anchors give a reference area, SizeDelta is added to its size, and the pivot, centred by
    /// default, is placed at the anchor plus the position. In the third case the anchor is (0,
    /// 1920), the pivot lands on (50, 1840), and taking off half of 300 by 120 gives (-100, 1780).
    /// In the second, 1080 - 40 = 1040 leaves 20 on either side.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100, 440, 910, 200, 100)] // centred, fixed size
    [InlineData(0, 0, 1, 1, 0, 0, -40, -60, 20, 30, 1040, 1860)] // stretched with insets
    [InlineData(0, 1, 0, 1, 50, -80, 300, 120, -100, 1780, 300, 120)] // top-left anchor, centre pivot
    public void Rect_follows_anchors_pivot_position_and_size(float minX, float minY, float maxX, float maxY,
        float posX, float posY, float sizeX, float sizeY, float x, float y, float w, float h)
    {
        var box = new SceneObject("Box", _ui.Canvas.SceneObject).AddComponent<RectBox>();
        box.SetAnchors(new Vector2(minX, minY), new Vector2(maxX, maxY));
        box.AnchoredPosition = new Vector2(posX, posY);
        box.SizeDelta = new Vector2(sizeX, sizeY);
        _ui.Host.Step();
        Assert.Equal(new UiRect(x, y, w, h), box.CanvasBounds());
    }

    [Fact]
    public void Landscape_turns_the_canvas_to_1920_by_1080()
    {
        var box = UiFactory.Fill(_ui.Canvas.SceneObject, "Full");
        // The turn is set before the step, so the stretched box must pick up the new canvas size
        // within that one step.
        _ui.Host.Engine.Screen.Orientation = ScreenOrientation.LandscapeLeft;
        _ui.Host.Step();
        Assert.Equal(new UiRect(0, 0, 1920, 1080), box.CanvasBounds());
    }

    /// <summary>
    /// The ratio is width divided by height: 400 / 2 = 200 and 300 × 0.5 = 150. The side that is
    /// not in control starts at another value, so the fitter has to overwrite it.
    /// </summary>
    [Theory]
    [InlineData(RatioFitMode.WidthControlsHeight, 400, 100, 2f, 400, 200)]
    [InlineData(RatioFitMode.HeightControlsWidth, 100, 300, 0.5f, 150, 300)]
    public void Aspect_fitter_derives_one_side_from_the_other(RatioFitMode mode, float w, float h, float ratio, float ew, float eh)
    {
        var box = UiFactory.Box(_ui.Canvas.SceneObject, "Fit", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(w, h));
        box.SceneObject.AddComponent<RatioFitter>(f =>
        {
            f.Mode = mode;
            f.AspectRatio = ratio;
        });
        _ui.Host.Step();
        Assert.Equal(new Vector2(ew, eh), box.Rect.Size);
    }

    [Theory]
    [InlineData(20f, 3, 0, 120)] // second row starts one cell plus spacing lower
    [InlineData(-30f, 3, 0, 70)] // negative spacing overlaps
    public void Grid_places_children_in_rows(float spacing, int columns, float secondRowX, float secondRowTop)
    {
        // The box hangs from the top-left corner, so its top edge lies at y = 1920.
        var grid = UiFactory.Box(_ui.Canvas.SceneObject, "Grid", new Vector2(0, 1), Vector2.Zero, new Vector2(1000, 500));
        grid.SceneObject.AddComponent<GridLayout>(g =>
        {
            g.CellSize = new Vector2(100, 100);
            g.Spacing = new Vector2(spacing, spacing);
            g.Columns = columns;
        });
        var cells = Enumerable.Range(0, 4).Select(i => new SceneObject("Cell" + i, grid.SceneObject).AddComponent<RectBox>()).ToList();
        _ui.Host.Step();
        // With three columns the fourth child opens the second row. A spacing of 20 puts its top
        // 100 + 20 = 120 below the grid's top, at y = 1800.
        var fourth = cells[3].CanvasBounds();
        Assert.Equal(secondRowX, fourth.X);
        Assert.Equal(1920 - secondRowTop, fourth.YMax);
        // The second child shows the same spacing along the row: x is 120 or 70.
        Assert.Equal(100 + spacing, cells[1].CanvasBounds().X);
    }

    [Fact]
    public void Canvas_group_fades_and_an_inactive_branch_is_not_drawn()
    {
        var panel = UiFactory.Fill(_ui.Canvas.SceneObject, "Panel");
        panel.SceneObject.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        var image = UiFactory.Image(UiFactory.Fill(panel.SceneObject, "Image"), Graphics.Color.White);
        var hidden = UiFactory.Image(UiFactory.Fill(panel.SceneObject, "Hidden"), Graphics.Color.White);
        hidden.SceneObject.SetActive(false);
        _ui.Host.Step();
        // The panel has no graphic of its own and the hidden image is switched off, so one entry
        // is left.
        var item = Assert.Single(_ui.System.DrawList);
        Assert.Same(image, item.Graphic);
        // The image is opaque white, so the 0.5 comes from the group on its parent.
        Assert.Equal(0.5f, item.Alpha);
    }

    [Fact]
    public void A_turned_element_is_hit_through_its_turn()
    {
        var box = UiFactory.Box(_ui.Canvas.SceneObject, "Bar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 40));
        UiFactory.Image(box, Graphics.Color.White);
        // The turn makes the bar 40 wide and 400 high about (540, 960). A point 150 above the
        // centre now hits and one 150 to the right misses; without the turn it would be the other
        // way round.
        box.SceneObject.LocalEulerAngles = new Vector3(0, 0, 90);
        _ui.Host.Step();
        Assert.NotNull(_ui.System.Raycast(new Vector2(540, 960 + 150)));
        Assert.Null(_ui.System.Raycast(new Vector2(540 + 150, 960)));
    }
}
