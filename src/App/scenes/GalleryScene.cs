/*
 * Assembles the gallery: a main canvas for the windows, a higher canvas for toast and loading
 * overlay, and a UiManager that receives them all. Build creates the toast first, then the
 * windows, and lists the windows in an array whose indices are the public ids. BuildHome stacks
 * the cards of GallerySections in a scrolling column, and those cards call back here for Artwork,
 * CurrentEngine and the ids. Button handlers look up UiManager.Current when clicked, so the
 * windows can be built before the manager exists.
 */
using System.Numerics;
using Korvit;
using Platform;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

namespace AppScenes;

/// <summary>
/// A scene that shows every element of the UI toolkit and every window, popup and overlay of the
/// window framework, opened through the window manager: for people to look at and for the window
/// tests to click. Slot 0 of the registry is left empty on purpose (ids start at 1).
/// </summary>
public static partial class GalleryScene
{
    public const string Name = "gallery";
    /// <summary>
    /// The ids are indices into the array in Build, so a constant and its array position must
    /// change together.
    /// </summary>
    public const int HomeId = 1;
    public const int PopupId = 2;
    public const int PopupYesNoId = 3;
    public const int AlertId = 4;
    public const int DetailId = 5;
    public const string KoreanSample = "스캔할 컨텐츠를 선택해 주세요 (2/4)";
    /// <summary>
    /// Cards take this full width; their 904-wide rows are what is left after 48 of padding on both
    /// sides.
    /// </summary>
    public const float ColumnWidth = 1000;

    public static void Build(Scene scene)
    {
        var canvas = UiFactory.Canvas("Canvas");
        UiFactory.Image(UiFactory.Fill(canvas.SceneObject, "Backdrop"), UiKit.Background).RaycastTarget = false;
        var overlay = UiFactory.Canvas("Overlay", sortOrder: 10);

        // The toast has to exist before BuildHome, because the handlers made there capture it.
        var toast = StandardWindows.Toast(overlay.SceneObject);
        var loading = StandardWindows.Loading(overlay.SceneObject);
        var home = BuildHome(canvas.SceneObject, toast);
        var windows = new BaseWindow?[]
        {
            null,
            home,
            StandardWindows.Popup(canvas.SceneObject, "PopupBasic", twoButtons: false, ok: "OK"),
            StandardWindows.Popup(canvas.SceneObject, "PopupBasicYesNo", twoButtons: true),
            BuildAlert(canvas.SceneObject),
            BuildDetail(canvas.SceneObject),
        };
        var managerObject = new SceneObject("UiManager");
        managerObject.AddComponent<UiManager>(m =>
        {
            m.Windows = windows;
            m.LoadingWindow = loading;
        });
        managerObject.AddComponent<BackKeyRelay>();
        // A static member, so the value is held by UiManager itself and not by the component added
        // above.
        UiManager.ReservedWindowId = HomeId;
    }

    /// <summary>A full-screen window root with the framework's settings.</summary>
    private static T WindowRoot<T>(SceneObject canvas, string name, Action<T> settings)
        where T : BaseWindow, new()
    {
        var box = UiFactory.Fill(canvas, name);
        return box.SceneObject.AddComponent<T>(w =>
        {
            w.WindowName = name;
            // The settings run after the name is assigned, so a caller's callback can override it.
            settings(w);
        });
    }

    private static BaseWindow BuildHome(SceneObject canvas, AlertToast toast)
    {
        var home = WindowRoot<BaseWindow>(canvas, "GalleryHome", w =>
        {
            w.TransitionIn = WindowTransition.Left;
            w.TransitionOut = WindowTransition.Left;
        });
        var root = home.SceneObject;
        UiFactory.Image(UiFactory.Fill(root, "Background"), UiKit.Background);

        var top = new Vector2(0.5f, 1);
        var title = UiFactory.Text(UiFactory.Box(root, "Title", top, new Vector2(0, -70), new Vector2(ColumnWidth, 90)),
            "UI Gallery", UiKit.TitleSize, UiKit.TextPrimary);
        title.Bold = true;
        UiKit.Body(UiFactory.Box(root, "Subtitle", top, new Vector2(0, -170), new Vector2(ColumnWidth, 56)), KoreanSample, UiKit.Accent);

        // The 250 inset at the top clears the subtitle, which starts 170 down and is 56 high, so
        // it ends at 226.
        var viewport = UiFactory.Fill(root, "Viewport", 0, 0, 0, 250);
        viewport.SceneObject.AddComponent<RectClip>();
        UiFactory.Image(viewport, Color.Clear);
        // The height of 100 is provisional; the real one is known only after the sections are
        // stacked.
        var content = UiFactory.Box(viewport.SceneObject, "Content", top, Vector2.Zero, new Vector2(ColumnWidth, 100));
        viewport.SceneObject.AddComponent<ScrollView>(s =>
        {
            s.Viewport = viewport;
            s.Content = content;
        });

        // A running cursor, measured downwards. Each section draws at y and returns y plus its
        // card height plus the gap, so the first call turns 20 into 20 + 330 + 36 = 386. A new
        // section only has to be added to this chain.
        var y = 20f;
        y = GallerySections.Buttons(content.SceneObject, y);
        y = GallerySections.Choices(content.SceneObject, y);
        y = GallerySections.Inputs(content.SceneObject, y);
        y = GallerySections.Pictures(content.SceneObject, y);
        y = GallerySections.Windows(content.SceneObject, y, toast);
        y = GallerySections.Widgets(content.SceneObject, y);
        // The height must follow the last card or the end of the column could not be scrolled to.
        // With the present cards y ends at 3036, giving 3096.
        content.SizeDelta = new Vector2(ColumnWidth, y + 60);
        return home;
    }

    private static BaseWindow BuildDetail(SceneObject canvas)
    {
        var detail = WindowRoot<BaseWindow>(canvas, "GalleryDetail", w =>
        {
            // Right here and Left on the home window make the two move as a pair, as the body text
            // below tells the reader.
            w.TransitionIn = WindowTransition.Right;
            w.TransitionOut = WindowTransition.Right;
        });
        var root = detail.SceneObject;
        UiFactory.Image(UiFactory.Fill(root, "Background"), UiKit.Background);
        var top = new Vector2(0.5f, 1);
        var back = UiFactory.Box(root, "Back", new Vector2(0, 1), new Vector2(40, -50), new Vector2(220, 100));
        UiKit.SecondaryButton(back, "‹ Back").OnClick.AddListener(() => UiManager.Current?.PopWindow());
        var title = UiFactory.Text(UiFactory.Box(root, "Title", top, new Vector2(0, -190), new Vector2(ColumnWidth, 90)),
            "A second window", UiKit.TitleSize, UiKit.TextPrimary);
        title.Bold = true;
        var card = UiFactory.Box(root, "Card", top, new Vector2(0, -320), new Vector2(ColumnWidth, 420));
        UiKit.Card(card);
        var body = UiKit.Body(UiFactory.Fill(card.SceneObject, "Text", 48, 40, 48, 40),
            "This window slid in from the right while the gallery slid out to the left, both in 0.3 s.\n\n"
            + "<b>Back</b>, the Escape key or the popups' buttons go back through the window manager.",
            UiKit.TextPrimary, TextAnchor.UpperLeft);
        body.LineSpacing = 1.1f;
        return detail;
    }

    /// <summary>A picture made here so the gallery needs no files: a diagonal gradient with soft stripes.</summary>
    internal static Texture Artwork(int width, int height, Color from, Color to)
    {
        var texture = new Texture(width, height);
        var pixels = texture.Pixels;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // The mean of the two fractions runs from 0 at the first pixel to just under 1 at
                // the last; for 140 × 200 the last is about 0.994.
                var t = (x / (float)width + y / (float)height) / 2f;
                // The factor stays between 0.84 and 1, so it only darkens and cannot push a
                // channel past 255 for colours within 0 to 1. The wave repeats about every 79
                // steps of x + y, which makes the stripes diagonal.
                var stripe = 0.92f + 0.08f * MathF.Sin((x + y) * 0.08f);
                var c = Color.Lerp(from, to, t);
                // Pixels lie row by row with four bytes each, so x = 3, y = 1 in a 140-wide
                // picture starts at byte 572.
                var i = (y * width + x) * 4;
                pixels[i] = (byte)(255 * c.R * stripe);
                pixels[i + 1] = (byte)(255 * c.G * stripe);
                pixels[i + 2] = (byte)(255 * c.B * stripe);
                pixels[i + 3] = 255;
            }
        }
        texture.MarkChanged();
        return texture;
    }

    /// <summary>
    /// Throws when no engine is running, unlike the window handlers, which quietly do nothing when
    /// UiManager.Current is null.
    /// </summary>
    internal static Engine CurrentEngine => Engine.Current ?? throw new InvalidOperationException("No engine is running");
}
