/*
 * Builds the package filter window of the AR scene. BuildFilterPage lays out the fixed title, hint
 * and buttons, and between them a clipped scroll area whose content box is sized for the requested
 * number of slots. BuildFilterItem makes one row per slot and Badge draws its ON or OFF pill. The
 * rows start with empty texts; the controls are stored in ArFilterItem and ArFilterPage fields for
 * those components to fill and handle.
 */
using System.Numerics;
using Korvit;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;
using Velora;

namespace AppScenes;

/// <summary>The filter page of the AR scene: a title with the count, a scrolling list of package slots, close and save.</summary>
public static partial class VeloraArScene
{
    /// <summary>
    /// SlotHeight and SlotGap together give the row pitch of 224. The content height and the row
    /// positions both use that sum, so a change here moves them together.
    /// </summary>
    public const float SlotHeight = 200;
    public const float SlotGap = 24;
    private const float ColumnWidth = 980;

    /// <summary>
    /// The caller decides the slot count, and it is fixed once the page is built: the content
    /// height and the item list both come from it.
    /// </summary>
    private static ArFilterPage BuildFilterPage(SceneObject canvas, int slots)
    {
        var root = UiFactory.Fill(canvas, "ArFilterPage");
        UiFactory.Image(UiFactory.Fill(root.SceneObject, "Background"), UiKit.Background);
        var title = UiFactory.Text(UiFactory.Box(root.SceneObject, "Title", _top, new Vector2(0, -80), new Vector2(ColumnWidth, 90)),
            "", UiKit.HeadingSize, UiKit.TextPrimary, TextAnchor.MiddleCenter);
        title.Bold = true;
        UiKit.Body(UiFactory.Box(root.SceneObject, "Hint", _top, new Vector2(0, -170), new Vector2(ColumnWidth, 60)),
            "Tap a package to scan it; the oldest choice makes way for a fifth.", UiKit.TextSecondary, TextAnchor.MiddleCenter);

        // The insets keep the list clear of the hint, which ends 230 below the top (170 + 60), and
        // of the buttons at the bottom edge.
        var viewport = UiFactory.Fill(root.SceneObject, "Viewport", 0, 220, 0, 260);
        viewport.SceneObject.AddComponent<RectClip>();
        // Invisible, yet its RaycastTarget is not switched off as it is on the decorative images,
        // so a drag that starts in the gap between two rows still has something to hit.
        UiFactory.Image(viewport, Color.Clear);
        // Tall enough for the rows plus a trailing gap: 8 slots give 8 * 224 = 1792.
        var content = UiFactory.Box(viewport.SceneObject, "Content", _top, Vector2.Zero, new Vector2(ColumnWidth, slots * (SlotHeight + SlotGap)));
        viewport.SceneObject.AddComponent<ScrollView>(s =>
        {
            s.Viewport = viewport;
            s.Content = content;
        });
        var items = new List<ArFilterItem>();
        for (var i = 0; i < slots; i++)
            items.Add(BuildFilterItem(content.SceneObject, i));

        var exit = UiKit.SecondaryButton(UiFactory.Box(root.SceneObject, "Exit", new Vector2(0, 0), new Vector2(50, 70), new Vector2(460, UiKit.ControlHeight)), "Close");
        var save = UiKit.PrimaryButton(UiFactory.Box(root.SceneObject, "Save", new Vector2(1, 0), new Vector2(-50, 70), new Vector2(460, UiKit.ControlHeight)), "Save");
        return root.SceneObject.AddComponent<ArFilterPage>(page =>
        {
            page.WindowName = "ArFilterPage";
            page.TransitionIn = WindowTransition.Bottom;
            page.TransitionOut = WindowTransition.Bottom;
            page._exitButton = exit;
            page._saveButton = save;
            page._titleText = title;
            // List order is row order from the top, since item i was placed at i times the pitch.
            page.FilterItems = items;
        });
    }

    private static ArFilterItem BuildFilterItem(SceneObject content, int index)
    {
        // Rows hang from the top of the content, so y goes negative: index 3 sits at -672.
        var box = UiFactory.Box(content, "FilterItem" + index, _top, new Vector2(0, -index * (SlotHeight + SlotGap)), new Vector2(ColumnWidth, SlotHeight));
        var button = UiFactory.Button(box, UiKit.Surface, UiKit.CardRadius, "", 10, Color.Clear);
        // The on and off groups fill the same row and put their badge in the same spot. The item
        // receives both as whole objects, so a state change can swap groups without restyling
        // anything.
        var on = UiFactory.Fill(box.SceneObject, "On");
        UiFactory.Image(on, UiKit.Accent.WithAlpha(0.22f), UiKit.CardRadius).RaycastTarget = false;
        Badge(on.SceneObject, "ON", UiKit.Accent, UiKit.TextPrimary);
        var off = UiFactory.Fill(box.SceneObject, "Off");
        Badge(off.SceneObject, "OFF", UiKit.Raised, UiKit.TextSecondary);

        var picture = UiFactory.Box(box.SceneObject, "Picture", new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(160, 160));
        var raw = picture.SceneObject.AddComponent<RawImage>(r =>
        {
            r.Color = UiKit.Raised;
            r.CornerRadius = 20;
            r.RaycastTarget = false;
        });
        // Text starts at 210, 30 past the picture (20 + 160), and ends at 770, 30 short of the
        // badge, which begins at 980 - 30 - 150 = 800. Widening one part means moving the others.
        var titleText = UiFactory.Text(UiFactory.Box(box.SceneObject, "Title", new Vector2(0, 0.5f), new Vector2(210, 34), new Vector2(560, 60)),
            "", 40, UiKit.TextPrimary);
        titleText.Bold = true;
        // Title and artist stay on one line, because their boxes sit just above and below the
        // row's middle and a second line would run into the other text.
        titleText.Wrap = false;
        var artistText = UiFactory.Text(UiFactory.Box(box.SceneObject, "Artist", new Vector2(0, 0.5f), new Vector2(210, -34), new Vector2(560, 50)),
            "", UiKit.BodySize, UiKit.TextSecondary);
        artistText.Wrap = false;
        return box.SceneObject.AddComponent<ArFilterItem>(item =>
        {
            item._button = button;
            item._onGroup = on.SceneObject;
            item._offGroup = off.SceneObject;
            item._titleText = titleText;
            item._artistText = artistText;
            item._packageRawImage = raw;
        });
    }

    private static void Badge(SceneObject parent, string label, Color background, Color text)
    {
        var badge = UiFactory.Box(parent, "Badge", new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(150, 72));
        // Radius 36 is half the height of 72, which makes a pill. Raycasts are off so a tap on the
        // badge reaches the row's button.
        UiFactory.Image(badge, background, 36).RaycastTarget = false;
        var caption = UiFactory.Text(UiFactory.Fill(badge.SceneObject, "Label"), label, 32, text, TextAnchor.MiddleCenter);
        caption.Bold = true;
    }
}
