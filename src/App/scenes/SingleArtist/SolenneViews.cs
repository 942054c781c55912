/*
 * Builds the Solenne home window in code and hands its live parts to the components that drive it.
 * DefaultView creates the window, stacks the logo from nested boxes, then has Letters split two
 * captions into separate boxes. Those box arrays and the outer circle go to the logo effects
 * component, and the close button goes to the view last. Nothing is kept here between calls.
 */
using System.Numerics;
using ArCommon;
using Korvit;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

namespace AppScenes;

/// <summary>The Solenne home screen: the circle logo with its letters, the album status line and the close button.</summary>
internal static class SolenneViews
{
    public static Solenne.ViewDefaultView DefaultView(SceneObject canvas, SingleArtistRuntimeData data)
    {
        var view = Layout.Window<Solenne.ViewDefaultView>(canvas, "DefaultView", WindowTransition.Left);
        var root = view.SceneObject;
        Layout.Glow(root, Color.FromHex("#2A1F4D"));
        var close = Layout.CloseButton(root);
        var logo = UiFactory.Box(root, "Logo", Layout.Centre, new Vector2(0, 360), new Vector2(460, 460));
        var circle = UiFactory.Image(logo, Color.Clear, 230);
        circle.RaycastTarget = false;
        // The 26-unit inset turns the 460 box into 408, and radius 204 is half of that, so this is
        // a disc that leaves a ring of the outer circle around it.
        var inner = UiFactory.Fill(logo.SceneObject, "Inner", 26, 26, 26, 26);
        UiFactory.Image(inner, UiKit.Background, 204).RaycastTarget = false;
        var dot = UiFactory.Box(logo.SceneObject, "Dot", Layout.Top, new Vector2(0, 8), new Vector2(60, 60));
        UiFactory.Image(dot, UiKit.Accent, 30).RaycastTarget = false;
        var note = UiFactory.Text(UiFactory.Fill(logo.SceneObject, "Mark"), "S", 220, UiKit.TextPrimary, TextAnchor.MiddleCenter);
        note.Bold = true;

        var artist = Letters(root, "SOLENNE", new Vector2(0, -10), 108, 110, UiKit.TextPrimary);
        var title = Letters(root, "PHOTO CARDS", new Vector2(0, -150), 48, 58, UiKit.Accent);
        // The effects get the boxes in reading order, so index 0 is the first letter of its
        // caption.
        root.AddComponent<Solenne.DefaultViewLogoEffects>(e => e.Wire(artist, title, circle));
        UiKit.Body(UiFactory.Box(root, "Hint", Layout.Centre, new Vector2(0, -300), new Vector2(900, 120)),
            "Tap AR and point the camera at a photo card to watch its video.", UiKit.TextSecondary, TextAnchor.MiddleCenter);
        SharedViews.AlbumStatus(root, data, BottomBars.Height + 40);
        view.Wire(close);
        return view;
    }

    /// <summary>One box per letter, centred as a word.</summary>
    private static RectBox[] Letters(SceneObject parent, string word, Vector2 centre, float size, float advance, Color color)
    {
        var boxes = new RectBox[word.Length];
        // Offset of the first letter from the word's centre. SOLENNE has 7 letters at 110 apart,
        // so they run from -330 to 330. A space takes a box and a step too.
        var start = -(word.Length - 1) * advance / 2f;
        for (var i = 0; i < word.Length; i++)
        {
            var box = UiFactory.Box(parent, "Letter" + i, Layout.Centre, centre + new Vector2(start + i * advance, 0), new Vector2(advance, size * 1.3f));
            var text = UiFactory.Text(box, word[i].ToString(), size, color, TextAnchor.MiddleCenter);
            text.Bold = true;
            text.Wrap = false;
            boxes[i] = box;
        }
        return boxes;
    }
}
