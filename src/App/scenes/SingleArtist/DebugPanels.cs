using System.Numerics;
using Korvit;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

namespace AppScenes;

/// <summary>
/// The developer panel of each edition: a strip at the top of the overlay with the window stack and the test buttons,
/// kept above the pages' headers so their titles and close buttons stay visible and clickable beneath it.
/// </summary>
internal static class DebugPanels
{
    private const float StripHeight = 56;

    public static Solenne.DevDebugTools Solenne(SceneObject overlay)
    {
        var (root, stack) = Strip(overlay);
        var download = Button(root, "Download test", 0);
        return root.AddComponent<Solenne.DevDebugTools>(d => d.Wire(stack, download));
    }

    public static Mirel.DevDebugTools Mirel(SceneObject overlay)
    {
        var (root, stack) = Strip(overlay);
        var on = Button(root, "AR on", 0);
        var off = Button(root, "AR off", 1);
        return root.AddComponent<Mirel.DevDebugTools>(d => d.Wire(stack, on, off));
    }

    private static (SceneObject Root, Text Stack) Strip(SceneObject overlay)
    {
        var box = UiFactory.Box(overlay, "DevDebugTools", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, StripHeight));
        box.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        box.Pivot = new Vector2(0.5f, 1);
        UiFactory.Image(box, new Color(0, 0, 0, 0.7f)).RaycastTarget = false;
        var stack = UiFactory.Text(UiFactory.Fill(box.SceneObject, "WindowStack", 24, 0, 500, 0), "[ ] ", 24, Color.FromHex("#7CFFB2"));
        stack.Wrap = false;
        return (box.SceneObject, stack);
    }

    private static Button Button(SceneObject strip, string label, int slot)
    {
        var box = UiFactory.Box(strip, label, new Vector2(1, 0.5f), new Vector2(-12 - slot * 212, 0), new Vector2(200, StripHeight - 12));
        return UiFactory.Button(box, UiKit.Accent, 18, label, 24, Color.White);
    }
}
