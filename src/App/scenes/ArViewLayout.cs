using System.Numerics;
using ArCommon;
using Korvit;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Tracking;
using Platform.Ui;

namespace AppScenes;

/// <summary>
/// The layout of a single-artist AR view: no background (the camera picture lies under the UI), a header
/// along the top with the edition's title and a close button, and the guide in the middle: a card-shaped
/// frame with a line on what to do. Only the close button catches the pointer, so the rest of the view
/// is free for laying and moving cards on the virtual table.
/// </summary>
public static class ArViewLayout
{
    private const float HeaderHeight = 220;
    private static readonly Vector2 _centre = new(0.5f, 0.5f);

    /// <summary>The view on <paramref name="canvas"/>; <paramref name="backdrop"/>, if any, is the canvas background it hides while in front.</summary>
    public static T Build<T>(SceneObject canvas, string name, string title, SceneObject? backdrop)
        where T : SingleArtistArView, new()
    {
        var box = UiFactory.Fill(canvas, name);
        var root = box.SceneObject;
        // Made inactive first, so the view is enabled only once the window manager shows it.
        root.SetActive(false);

        var header = UiFactory.Box(root, "Header", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, HeaderHeight));
        header.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        header.Pivot = new Vector2(0.5f, 1);
        UiFactory.Image(header, Color.White, 0, HeaderShade()).RaycastTarget = false;
        var heading = UiFactory.Text(UiFactory.Box(header.SceneObject, "Title", new Vector2(0, 0.5f), new Vector2(60, 10), new Vector2(760, 100)),
            title, UiKit.TitleSize, UiKit.TextPrimary);
        heading.Bold = true;
        var closeBox = UiFactory.Box(header.SceneObject, "Close", new Vector2(1, 0.5f), new Vector2(-50, 10), new Vector2(120, 120));
        var close = UiFactory.Button(closeBox, UiKit.Raised, 60, "×", 64, UiKit.TextPrimary);

        var hudBox = UiFactory.Fill(root, "Hud");
        var hud = hudBox.SceneObject.AddComponent<CanvasGroup>(g =>
        {
            g.Alpha = 0;
            g.BlocksRaycasts = false;
        });
        GuideFrame(hudBox.SceneObject);
        var line = UiFactory.Box(hudBox.SceneObject, "Guide", _centre, new Vector2(0, -470), new Vector2(900, 190));
        UiFactory.Image(line, UiKit.Scrim, UiKit.CardRadius);
        // The table's own hint only where the camera is the virtual table.
        var guide = TrackingServices.Camera is IInteractiveCameraSource
            ? "Point the camera at a photo card.\nOn the table: drag a card from the tray."
            : "Point the camera at a photo card.";
        UiKit.Body(UiFactory.Fill(line.SceneObject, "Text", 40, 20, 40, 20), guide, UiKit.TextPrimary, TextAnchor.MiddleCenter);

        return root.AddComponent<T>(view =>
        {
            view.WindowName = name;
            view.CloseButton = close;
            view.CanvasGroup = hud;
            view.Backdrop = backdrop;
        });
    }

    /// <summary>Four corner brackets around a card-shaped gap: where the card should appear.</summary>
    private static void GuideFrame(SceneObject hud)
    {
        var frame = UiFactory.Box(hud, "Frame", _centre, new Vector2(0, 80), new Vector2(560, 840));
        const float Arm = 120, Thick = 14;
        foreach (var (ax, ay) in new[] { (0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f) })
        {
            var corner = new Vector2(ax, ay);
            var across = UiFactory.Box(frame.SceneObject, "Across", corner, Vector2.Zero, new Vector2(Arm, Thick));
            var down = UiFactory.Box(frame.SceneObject, "Down", corner, Vector2.Zero, new Vector2(Thick, Arm));
            UiFactory.Image(across, UiKit.Accent, Thick / 2).RaycastTarget = false;
            UiFactory.Image(down, UiKit.Accent, Thick / 2).RaycastTarget = false;
        }
    }

    /// <summary>A shade from dark at the top to clear, so the title reads over any camera picture.</summary>
    private static Texture HeaderShade()
    {
        const int Height = 64;
        var texture = new Texture(1, Height);
        for (var y = 0; y < Height; y++)
        {
            var alpha = 0.85f * (1 - y / (float)(Height - 1));
            var i = y * 4;
            texture.Pixels[i] = 14;
            texture.Pixels[i + 1] = 16;
            texture.Pixels[i + 2] = 20;
            texture.Pixels[i + 3] = (byte)(255 * alpha);
        }
        texture.MarkChanged();
        return texture;
    }
}
