using System.Numerics;
using Platform.Scenes;
using Platform.Ui;

namespace Korvit;

/// <summary>
/// Stacks its sections from the top with a gap, in order, and grows to hold them, as the content of a
/// scroll view with a heading, a grid, another heading and another grid needs. A section that is a grid
/// of fixed columns takes the height of its active cells; any other keeps its own height. Inactive
/// sections take no room. Runs every frame before layout, so cells shown or hidden during the frame's
/// input count at once.
/// </summary>
public sealed class StackLayout : Component
{
    public List<RectBox> Sections { get; } = [];

    public float Gap { get; set; }

    public float PaddingTop { get; set; }

    public float PaddingBottom { get; set; }

    protected override void OnUpdate() => Arrange();

    public void Arrange()
    {
        var own = SceneObject.GetComponent<RectBox>();
        if (own is null)
            return;
        var y = PaddingTop;
        var placed = 0;
        foreach (var section in Sections)
        {
            if (!section.SceneObject.ActiveSelf)
                continue;
            if (placed++ > 0)
                y += Gap;
            var height = section.SceneObject.GetComponent<GridLayout>() is { Columns: > 0 } grid ? GridHeight(grid) : section.SizeDelta.Y;
            section.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
            section.Pivot = new Vector2(0.5f, 1);
            section.AnchoredPosition = new Vector2(section.AnchoredPosition.X, -y);
            y += height;
        }
        own.SizeDelta = own.SizeDelta with { Y = y + PaddingBottom };
    }

    private static float GridHeight(GridLayout grid)
    {
        var cells = 0;
        foreach (var child in grid.SceneObject.Children)
        {
            if (child.ActiveSelf && child.GetComponent<RectBox>() is not null)
                cells++;
        }
        var rows = (cells + grid.Columns - 1) / grid.Columns;
        return grid.PaddingTop + grid.PaddingBottom + (rows > 0 ? rows * grid.CellSize.Y + (rows - 1) * grid.Spacing.Y : 0);
    }
}
