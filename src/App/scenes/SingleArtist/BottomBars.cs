/*
 * Builds the bottom tab bar for both editions. Strip makes the shared part, a full-width container
 * with a top line and one chip per label, and returns the pieces. Solenne and Mirel then add their
 * own BottomBar component and pass it the toggles in label order, so a label's position is also
 * its toggle's index.
 */
using System.Numerics;
using Korvit;
using Platform.Scenes;
using Platform.Ui;

namespace AppScenes;

/// <summary>The tab bar of each edition: a raised strip at the bottom with one chip per tab.</summary>
internal static class BottomBars
{
    public const float Height = 200;

    public static Solenne.BottomBar Solenne(SceneObject canvas)
    {
        var (root, container, group, toggles) = Strip(canvas, ["My AR", "AR", "Farstage", "Settings"]);
        var temp = UiKit.SecondaryButton(UiFactory.Box(container.SceneObject, "TempFarstage", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(236, 110)), "Farstage");
        // Index 2 is the \"Farstage\" label above; reordering the labels means changing it too.
        var slot = toggles[2].SceneObject.GetComponent<RectBox>()!;
        var tempBox = temp.SceneObject.GetComponent<RectBox>()!;
        // Taking over the tab's anchors and position, at the same 236 × 110 size, puts the button
        // exactly over that tab.
        tempBox.SetAnchors(slot.AnchorMin, slot.AnchorMax);
        tempBox.AnchoredPosition = slot.AnchoredPosition;
        return root.AddComponent<Solenne.BottomBar>(b =>
        {
            b.Wire(group, container, toggles);
            b.TempFarstage = temp;
        });
    }

    public static Mirel.BottomBar Mirel(SceneObject canvas)
    {
        var (root, container, group, toggles) = Strip(canvas, ["Albums", "My AR", "AR", "Settings"]);
        return root.AddComponent<Mirel.BottomBar>(b => b.Wire(group, container, toggles));
    }

    private static (SceneObject Root, RectBox Container, ToggleGroup Group, Toggle[] Toggles) Strip(SceneObject canvas, string[] labels)
    {
        var root = UiFactory.Fill(canvas, "BottomBar").SceneObject;
        var container = UiFactory.Box(root, "Container", Layout.Bottom, Vector2.Zero, new Vector2(0, Height));
        // Stretched between the left and right edges, so the width of 0 follows the canvas.
        container.SetAnchors(Vector2.Zero, new Vector2(1, 0));
        container.Pivot = new Vector2(0.5f, 0);
        UiFactory.Image(container, UiKit.Surface);
        var line = UiFactory.Box(container.SceneObject, "Line", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 2));
        line.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        UiFactory.Image(line, UiKit.Raised).RaycastTarget = false;
        var group = container.SceneObject.AddComponent<ToggleGroup>(g => g.AllowSwitchOff = true);
        var toggles = new Toggle[labels.Length];
        for (var i = 0; i < labels.Length; i++)
        {
            // The centre of each equal share of the width: four labels give 0.125, 0.375, 0.625
            // and 0.875.
            var x = (i + 0.5f) / labels.Length;
            var box = UiFactory.Box(container.SceneObject, "Tab" + i, new Vector2(x, 0.5f), new Vector2(0, 6), new Vector2(236, 110));
            // A centred pivot keeps the chip's middle on that point.
            box.Pivot = new Vector2(0.5f, 0.5f);
            toggles[i] = UiKit.Chip(box, labels[i], group);
        }
        return (root, container, group, toggles);
    }
}
