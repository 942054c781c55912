using System.Numerics;
using Korvit;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

namespace AppScenes;

/// <summary>The developer panel of each edition: a strip at the top of the overlay with the window stack and the test buttons.</summary>
internal static class DebugPanels
{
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
        var box = UiFactory.Box(overlay, "DevDebugTools", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 92));
        box.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        box.Pivot = new Vector2(0.5f, 1);
        UiFactory.Image(box, new Color(0, 0, 0, 0.7f)).RaycastTarget = false;
        var stack = UiFactory.Text(UiFactory.Fill(box.SceneObject, "WindowStack", 24, 0, 500, 0), "[ ] ", 28, Color.FromHex("#7CFFB2"));
        stack.Wrap = false;
        return (box.SceneObject, stack);
    }

    private static Button Button(SceneObject strip, string label, int slot)
    {
        var box = UiFactory.Box(strip, label, new Vector2(1, 0.5f), new Vector2(-16 - slot * 236, 0), new Vector2(220, 72));
        return UiFactory.Button(box, UiKit.Accent, 20, label, 28, Color.White);
    }
}
