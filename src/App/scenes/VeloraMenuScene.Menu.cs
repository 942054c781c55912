/*
 * Builds the logo intro and the main menu, including artwork that is drawn in code instead of
 * loaded. Stars is used by both pages and tints one white texture, which StarPicture rasterises
 * with the help of Inside. BuildMainMenu places the status card, the AR button, two tiles and the
 * settings row from top to bottom, then hands the buttons and the edition's catalogue settings to
 * the menu component. StatusPanel gets the same catalogue and a reference to the menu, so the two
 * components can work together.
 */
using System.Numerics;
using Korvit;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;
using Velora;

namespace AppScenes;

/// <summary>The logo intro and the main menu.</summary>
public static partial class VeloraMenuScene
{
    /// <summary>
    /// One colour per star from left to right; Stars indexes this with 0 to 4, so it needs at least
    /// five entries.
    /// </summary>
    private static readonly Color[] _starColours =
        [Color.FromHex("#FFD166"), Color.FromHex("#FF8FAB"), Color.FromHex("#7C5CFF"), Color.FromHex("#5CE1E6"), Color.FromHex("#B8F28B")];

    private static LogoIntroPage BuildIntro(SceneObject canvas)
    {
        var intro = Page<LogoIntroPage>(canvas, "LogoIntro", WindowTransition.None, w => w.PopStackOnBackground = true);
        var root = intro.SceneObject;
        var stars = Stars(root, new Vector2(0, 170), 130, 0.42f);
        var title = Label(root, "Wordmark", new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(ColumnWidth, 160), "Velora", 150,
            UiKit.TextPrimary, bold: true, TextAnchor.MiddleCenter);
        title.Wrap = false;
        Label(root, "Tagline", new Vector2(0.5f, 0.5f), new Vector2(0, -140), new Vector2(ColumnWidth, 60), "포토카드에 생명을 · Photo cards, alive", 36,
            UiKit.TextSecondary, alignment: TextAnchor.MiddleCenter);
        // An invisible tap area of 760 by 300 around the stars. The clear image gives the button
        // something to hit, and the stars ignore raycasts so they do not block it.
        var replay = UiFactory.Box(root, "Replay", new Vector2(0.5f, 0.5f), new Vector2(0, 180), new Vector2(760, 300));
        UiFactory.Image(replay, Color.Clear);
        var replayButton = replay.SceneObject.AddComponent<Button>();
        // Hidden from the start, so no frame shows them before the animation begins.
        foreach (var star in stars)
            star.SceneObject.SetActive(false);
        // The array keeps the left-to-right order, so the page can animate the stars by index.
        intro._stars = stars;
        intro._testButton = replayButton;
        return intro;
    }

    /// <summary>Five stars in a shallow arc around <paramref name="centre"/>, the middle one largest.</summary>
    private static RectBox[] Stars(SceneObject parent, Vector2 centre, float size, float spread)
    {
        // Made once per call and shared by the five images; the colour comes from the tint.
        var star = StarPicture(128);
        var stars = new RectBox[5];
        for (var i = 0; i < 5; i++)
        {
            // Counts from -2 to 2, so its absolute value is the distance from the middle star.
            // That distance shrinks a star by 18 percent per step, to 0.64 at the ends, and lowers
            // it by 0.18 of the size.
            var offset = i - 2;
            var scale = 1f - 0.18f * Math.Abs(offset);
            // For the intro (size 130, spread 0.42) neighbours are 109.2 apart and the outer stars
            // sit 46.8 lower than the middle one.
            var position = centre + new Vector2(offset * size * spread * 2, -Math.Abs(offset) * size * 0.18f);
            var box = UiFactory.Box(parent, "Star" + i, new Vector2(0.5f, 0.5f), position, new Vector2(size * scale, size * scale));
            UiFactory.Image(box, _starColours[i], 0, star).RaycastTarget = false;
            stars[i] = box;
        }
        return stars;
    }

    /// <summary>A white five-pointed star with a soft edge, to be tinted.</summary>
    private static Texture StarPicture(int size)
    {
        var texture = new Texture(size, size) { Name = "star" };
        var pixels = texture.Pixels;
        var corners = new Vector2[10];
        for (var k = 0; k < 10; k++)
        {
            // Ten corners, 36 degrees apart, alternate between the outer radius (even k) and the
            // inner one (odd k). The first points to the smaller y.
            var angle = -MathF.PI / 2 + k * MathF.PI / 5;
            var radius = (k % 2 == 0 ? 0.48f : 0.2f) * size;
            // A star's points reach further up than down from its centre, so it is shifted by 4
            // percent of the size. At 128 the outline then runs from about 7.7 to 118.8, with
            // similar margins; unshifted, they would be about 2.6 and 14.3.
            corners[k] = new Vector2(size / 2f + radius * MathF.Cos(angle), size / 2f + radius * MathF.Sin(angle) + size * 0.04f);
        }
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var coverage = 0f;
                for (var sy = 0; sy < 4; sy++)
                {
                    for (var sx = 0; sx < 4; sx++)
                    {
                        // Sixteen samples per pixel, at the centres of a 4 by 4 grid. A pixel with
                        // 8 of them inside gets coverage 0.5 and alpha 127, which softens the
                        // edge.
                        if (Inside(corners, new Vector2(x + (sx + 0.5f) / 4, y + (sy + 0.5f) / 4)))
                            coverage += 1 / 16f;
                    }
                }
                // Four bytes per pixel, row by row, with alpha last.
                var i = (y * size + x) * 4;
                // The colour is white even where alpha is 0, so filtering at the edge does not
                // blend in a dark fringe and the tint stays pure.
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(255 * coverage);
            }
        }
        // The pixels were written straight into the array, so the texture has to be told once the
        // last one is in place.
        texture.MarkChanged();
        return texture;
    }

    /// <summary>
    /// Even-odd test: counts how often a ray from p towards larger x crosses the outline; an odd
    /// count means inside. In a square from (0,0) to (4,4), the point (1,2) crosses just the side
    /// at x = 4 and is inside, while (5,2) crosses none.
    /// </summary>
    private static bool Inside(Vector2[] polygon, Vector2 p)
    {
        var inside = false;
        // j trails i by one and starts at the last corner, so the closing edge is tested too.
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var (a, b) = (polygon[i], polygon[j]);
            // The first half holds when the edge's ends lie on different sides of p's height. It
            // also skips horizontal edges, which would divide by zero in the second half, and its
            // strict comparison counts a corner shared by two edges once.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }

    private static MainMenuPage BuildMainMenu(SceneObject canvas, EditionSettings settings, AlertToast toast)
    {
        var menu = Page<MainMenuPage>(canvas, "MainMenu", WindowTransition.Left);
        var root = menu.SceneObject;
        // These stars stay visible from the start, so the returned boxes are not kept.
        Stars(UiFactory.Box(root, "Logo", _top, new Vector2(0, -60), new Vector2(ColumnWidth, 120)).SceneObject, new Vector2(0, 0), 64, 0.6f);
        Label(root, "Wordmark", _top, new Vector2(0, -170), new Vector2(ColumnWidth, 110), "Velora", 96, UiKit.TextPrimary, bold: true, TextAnchor.MiddleCenter);
        Label(root, "Tagline", _top, new Vector2(0, -280), new Vector2(ColumnWidth, 50), "포토카드에 생명을 · Photo cards, alive", 32, UiKit.TextSecondary,
            alignment: TextAnchor.MiddleCenter);

        // The panel stores the menu before the menu's own fields are set at the end of this
        // method, so its construction must not read them.
        var status = StatusPanel(root, menu, settings.Catalogue);
        // StatusPanel builds the card at the top edge and its place is set here. It covers 370 to
        // 580, 40 above the AR button at 620, and the blocks further down are offset by hand in
        // the same way.
        status.SceneObject.GetComponent<RectBox>()!.AnchoredPosition = new Vector2(0, -370);

        var ar = UiFactory.Box(root, "ArButton", _top, new Vector2(0, -620), new Vector2(ColumnWidth, 480));
        var arButton = UiFactory.Button(ar, UiKit.Accent, UiKit.CardRadius, "", 10, Color.White);
        Label(ar.SceneObject, "Heading", _topLeft, new Vector2(64, -64), new Vector2(560, 100), "AR 스캔", 80, Color.White, bold: true);
        var hint = Label(ar.SceneObject, "Hint", _topLeft, new Vector2(64, -180), new Vector2(520, 120), "카드를 카메라에 비추면\n카드의 영상이 재생됩니다", 34,
            Color.White.WithAlpha(0.85f), alignment: TextAnchor.UpperLeft);
        hint.LineSpacing = 1.15f;
        Label(ar.SceneObject, "Start", new Vector2(0, 0), new Vector2(64, 56), new Vector2(420, 60), "스캔 시작  ›", 38, Color.White, bold: true);
        Viewfinder(ar.SceneObject);

        var shop = Tile(root, "ShopButton", new Vector2(0, -1130), "샵", "패키지 둘러보기", ShopIcon);
        var collection = Tile(root, "CollectionButton", new Vector2(510, -1130), "내 컬렉션", "받은 카드 보기", CollectionIcon);

        var settingsBox = UiFactory.Box(root, "SettingsButton", _top, new Vector2(0, -1550), new Vector2(ColumnWidth, 150));
        var settingsButton = UiFactory.Button(settingsBox, UiKit.Surface, UiKit.CardRadius, "", 10, UiKit.TextPrimary);
        Label(settingsBox.SceneObject, "Label", new Vector2(0, 0.5f), new Vector2(56, 18), new Vector2(600, 56), "설정", 42, UiKit.TextPrimary, bold: true);
        Label(settingsBox.SceneObject, "Hint", new Vector2(0, 0.5f), new Vector2(56, -34), new Vector2(700, 44), "영상 화질 · 이용약관", 30, UiKit.TextSecondary);
        Label(settingsBox.SceneObject, "Chevron", new Vector2(1, 0.5f), new Vector2(-56, 0), new Vector2(60, 80), "›", 64, UiKit.TextSecondary,
            alignment: TextAnchor.MiddleCenter);

        var exit = UiKit.SecondaryButton(UiFactory.Box(root, "ExitButton", new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(360, 96)), "앱 종료");

        menu._arButton = arButton;
        menu._arShopButton = shop;
        menu._myCollectionButton = collection;
        menu._settingsButton = settingsButton;
        menu._exitButton = exit;
        // The same catalogue source that the status panel received; it can be null, as that
        // method's signature shows.
        menu._catalogue = settings.Catalogue;
        menu._loadsCatalogue = settings.LoadCatalogueAtStart;
        menu._toast = toast;
        return menu;
    }

    private static CatalogueStatusPanel StatusPanel(SceneObject root, MainMenuPage menu, CatalogueSource? catalogue)
    {
        var card = UiFactory.Box(root, "Status", _top, Vector2.Zero, new Vector2(ColumnWidth, 210));
        UiKit.Card(card);
        var status = Label(card.SceneObject, "Text", _topLeft, new Vector2(48, -34), new Vector2(680, 56), "", 38, UiKit.TextPrimary, bold: true);
        status.Wrap = false;
        var detail = Label(card.SceneObject, "Detail", _topLeft, new Vector2(48, -96), new Vector2(680, 80), "", 28, UiKit.TextSecondary,
            alignment: TextAnchor.UpperLeft);
        var bar = UiFactory.Box(card.SceneObject, "Progress", new Vector2(0, 0), new Vector2(48, 30), new Vector2(904, 14));
        // Radius 7 is half the height of 14, so the track has round ends; the fill lies over it at
        // full size.
        UiFactory.Image(bar, UiKit.Raised, 7);
        var fill = UiFactory.Image(UiFactory.Fill(bar.SceneObject, "Fill"), UiKit.Accent, 7);
        // Progress is shown by drawing part of the image from the side, so the fill's box never
        // needs resizing.
        fill.FillMethod = ImageFill.Horizontal;
        var retry = UiKit.PrimaryButton(UiFactory.Box(card.SceneObject, "Retry", new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(220, 100)), "다시 시도");
        // Hidden at first; the panel gets the button and can bring it up when a retry makes sense.
        retry.SceneObject.SetActive(false);
        return card.SceneObject.AddComponent<CatalogueStatusPanel>(p =>
        {
            p._status = status;
            p._detail = detail;
            p._progressFill = fill;
            p._progressBar = bar.SceneObject;
            p._retryButton = retry;
            p._menu = menu;
            p._catalogue = catalogue;
        });
    }

    /// <summary>A square menu tile: an icon, a name and a hint; <paramref name="position"/> is from the top-left of the column.</summary>
    private static Button Tile(SceneObject root, string name, Vector2 position, string title, string hint, Action<SceneObject> icon)
    {
        // Adds the page margin of 40 to the column position: the tiles start at 40 and 550, each
        // 490 wide, with 20 between them.
        var box = UiFactory.Box(root, name, _topLeft, position + new Vector2(40, 0), new Vector2(490, 380));
        var button = UiFactory.Button(box, UiKit.Surface, UiKit.CardRadius, "", 10, UiKit.TextPrimary);
        var badge = UiFactory.Box(box.SceneObject, "Icon", _topLeft, new Vector2(48, -48), new Vector2(130, 130));
        UiFactory.Image(badge, UiKit.Accent.WithAlpha(0.18f), 40).RaycastTarget = false;
        // The icon function adds its shapes as children of the badge, so it draws around the
        // badge's centre and needs to fit in 130 by 130.
        icon(badge.SceneObject);
        Label(box.SceneObject, "Label", new Vector2(0, 0), new Vector2(48, 110), new Vector2(400, 70), title, 48, UiKit.TextPrimary, bold: true);
        Label(box.SceneObject, "Hint", new Vector2(0, 0), new Vector2(48, 56), new Vector2(400, 48), hint, 30, UiKit.TextSecondary);
        return button;
    }

    private static void ShopIcon(SceneObject badge)
    {
        for (var i = 0; i < 4; i++)
        {
            // i % 2 is the column and the integer division i / 2 the row: cell 0 is at (-22, 22),
            // top left, and cell 3 at (22, -22), bottom right. A step of 44 with cells of 36
            // leaves a gap of 8.
            var cell = UiFactory.Box(badge, "Cell" + i, new Vector2(0.5f, 0.5f), new Vector2((i % 2 - 0.5f) * 44, (0.5f - i / 2) * 44), new Vector2(36, 36));
            UiFactory.Image(cell, UiKit.Accent, 9).RaycastTarget = false;
        }
    }

    private static void CollectionIcon(SceneObject badge)
    {
        // The paler card is created first so that the solid one covers part of it; swapping the
        // two would reverse the stack.
        var back = UiFactory.Box(badge, "Back", new Vector2(0.5f, 0.5f), new Vector2(12, 10), new Vector2(52, 74));
        UiFactory.Image(back, UiKit.Accent.WithAlpha(0.5f), 10).RaycastTarget = false;
        var front = UiFactory.Box(badge, "Front", new Vector2(0.5f, 0.5f), new Vector2(-10, -8), new Vector2(52, 74));
        UiFactory.Image(front, UiKit.Accent, 10).RaycastTarget = false;
    }

    /// <summary>Camera-frame corners on the right of the AR button, around a small card.</summary>
    private static void Viewfinder(SceneObject ar)
    {
        var frame = UiFactory.Box(ar, "Viewfinder", new Vector2(1, 0.5f), new Vector2(-70, 0), new Vector2(280, 340));
        var card = UiFactory.Box(frame.SceneObject, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 214));
        UiFactory.Image(card, Color.White.WithAlpha(0.22f), 16).RaycastTarget = false;
        var play = UiFactory.Box(card.SceneObject, "Play", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64));
        UiFactory.Image(play, Color.White.WithAlpha(0.9f), 32).RaycastTarget = false;
        // Each pair is used as the anchor itself, 0 for left or bottom and 1 for right or top, so
        // a bar lies against its own corner without mirrored offsets.
        foreach (var (x, y) in new[] { (0, 0), (1, 0), (0, 1), (1, 1) })
        {
            var corner = new Vector2(x, y);
            // The flat and the upright bar share the 10 by 10 square in the corner, which joins
            // them into an L. Raycasts are off on these shapes, so a tap on the artwork still
            // reaches the AR button.
            var along = UiFactory.Box(frame.SceneObject, $"Corner{x}{y}H", corner, Vector2.Zero, new Vector2(70, 10));
            UiFactory.Image(along, Color.White, 5).RaycastTarget = false;
            var down = UiFactory.Box(frame.SceneObject, $"Corner{x}{y}V", corner, Vector2.Zero, new Vector2(10, 70));
            UiFactory.Image(down, Color.White, 5).RaycastTarget = false;
        }
    }
}
