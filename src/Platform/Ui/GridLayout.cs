using System.Numerics;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>
/// Places the active children in rows of equal cells from the top-left, left to right. Spacing may
/// be negative (cells overlap). With <see cref="FitHeightToContent"/> the element grows to its rows,
/// as the content of a scroll view needs.
/// </summary>
public sealed class GridLayout : Component
{
    public Vector2 CellSize { get; set; } = new(100, 100);

    public Vector2 Spacing { get; set; }

    public float PaddingLeft { get; set; }

    public float PaddingRight { get; set; }

    public float PaddingTop { get; set; }

    public float PaddingBottom { get; set; }

    /// <summary>Fixed number of columns; 0 fits as many as the width allows.</summary>
    public int Columns { get; set; }

    /// <summary>Centre the rows horizontally instead of starting at the left.</summary>
    public bool CenterRows { get; set; }

    public bool FitHeightToContent { get; set; }

    internal void FitHeight(RectBox box, UiRect parentRect)
    {
        if (!FitHeightToContent)
            return;
        var width = (box.AnchorMax.X - box.AnchorMin.X) * parentRect.Width + box.SizeDelta.X;
        var rows = (ActiveChildren() + ColumnsFor(width) - 1) / ColumnsFor(width);
        var height = PaddingTop + PaddingBottom + (rows > 0 ? rows * CellSize.Y + (rows - 1) * Spacing.Y : 0);
        box.SetSize(1, height, parentRect.Height);
    }

    internal void Arrange(RectBox box)
    {
        var columns = ColumnsFor(box.Rect.Width);
        var used = columns * CellSize.X + (columns - 1) * Spacing.X;
        var left = CenterRows ? (box.Rect.Width - PaddingLeft - PaddingRight - used) / 2f + PaddingLeft : PaddingLeft;
        var index = 0;
        var children = SceneObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.GetComponent<RectBox>() is not { } cell)
                continue;
            var column = index % columns;
            var row = index / columns;
            var x = left + column * (CellSize.X + Spacing.X);
            var y = PaddingTop + row * (CellSize.Y + Spacing.Y);
            cell.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
            cell.SizeDelta = CellSize;
            cell.AnchoredPosition = new Vector2(x + cell.Pivot.X * CellSize.X, -(y + (1 - cell.Pivot.Y) * CellSize.Y));
            index++;
        }
    }

    private int ColumnsFor(float width)
    {
        if (Columns > 0)
            return Columns;
        var step = CellSize.X + Spacing.X;
        var room = width - PaddingLeft - PaddingRight + Spacing.X;
        return step <= 0 ? Math.Max(1, ActiveChildren()) : Math.Max(1, (int)MathF.Floor((room + 0.001f) / step));
    }

    private int ActiveChildren()
    {
        var count = 0;
        var children = SceneObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf && children[i].GetComponent<RectBox>() is not null)
                count++;
        }
        return count;
    }
}
