/*
 * Builds the collection list, the detail page of one package, the settings page, the terms of use
 * and the AR warning. The builders share a pattern: Page creates the window, helpers add the
 * header and content, and the finished controls are stored in the page's fields, where the page's
 * own code takes over. The two collection pages fill a grid with a fixed pool of empty cells,
 * while the other pages place their cards at hand-computed offsets from the top.
 */
using System.Numerics;
using Korvit;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;
using Velora;

namespace AppScenes;

/// <summary>The collection and its detail page.</summary>
public static partial class VeloraMenuScene
{
    /// <summary>
    /// The pools are built in full with the scene, whatever the user owns. Larger numbers mean more
    /// objects and images from the start.
    /// </summary>
    public const int CollectionPool = 12;
    public const int CollectionCardPool = 24;

    private static MyCollectionPage BuildCollection(SceneObject canvas)
    {
        var page = Page<MyCollectionPage>(canvas, "MyCollection", WindowTransition.Right);
        var root = page.SceneObject;
        var (back, _) = Header(root, "내 컬렉션");
        // The scroller's content box holds the grid; the other value it returns is not needed
        // here.
        var (_, content) = Scroller(root, 200);
        // Two columns: 2 * 487 + 26 makes 1000 units across. The detail page reaches the same
        // width with three, 3 * 316 + 2 * 26. Change the cell width and the gap together to keep
        // them aligned.
        var grid = Grid(content.SceneObject, "Packages", 0, new Vector2(487, 670), new Vector2(26, 26), 2);
        // The stack layout places the grid as its one section and adds the space above and below
        // it, so the last row can scroll clear of the bottom edge.
        content.SceneObject.AddComponent<StackLayout>(s =>
        {
            s.Sections.Add(grid);
            s.PaddingTop = 10;
            s.PaddingBottom = 60;
        });
        for (var i = 0; i < CollectionPool; i++)
            page._items.Add(CollectionItem(grid.SceneObject, i));
        page._exitButton = back;
        page._emptyText = EmptyState(root, 700);
        return page;
    }

    private static MyCollectionItem CollectionItem(SceneObject grid, int index)
    {
        // A bare box with no position or size, unlike the boxes from UiFactory.Box: the grid was
        // given the cell size and arranges its children.
        var box = new SceneObject("Package" + index, grid).AddComponent<RectBox>();
        var cell = box.SceneObject;
        var button = UiFactory.Button(box, UiKit.Surface, UiKit.CardRadius, "", 10, UiKit.TextPrimary);
        // A 487 square across the full cell width, which leaves 183 of the 670 height for the
        // texts. Raycasts are off so that a tap on the cover reaches the cell's button.
        var cover = UiFactory.Image(UiFactory.Box(cell, "Cover", _top, Vector2.Zero, new Vector2(487, 487)), Color.White, UiKit.CardRadius);
        cover.RaycastTarget = false;
        var artist = Label(cell, "Artist", _topLeft, new Vector2(32, -510), new Vector2(420, 44), "", 30, UiKit.Accent);
        var desc = Label(cell, "Desc", _topLeft, new Vector2(32, -512), new Vector2(424, 170), "", 28, UiKit.TextSecondary, alignment: TextAnchor.UpperLeft);
        desc.LineSpacing = 1.1f;
        return cell.AddComponent<MyCollectionItem>(c =>
        {
            c._button = button;
            c._packageRawImage = cover;
            c._artistText = artist;
            c._expoloreDescText = desc;
        });
    }

    private static MyCollectionDetailPage BuildCollectionDetail(SceneObject canvas)
    {
        var page = Page<MyCollectionDetailPage>(canvas, "MyCollectionDetail", WindowTransition.Right);
        var root = page.SceneObject;
        // The title starts empty and is kept, because it depends on the package being shown; the
        // pages with a fixed heading discard it.
        var (back, title) = Header(root, "");
        var (_, content) = Scroller(root, 200);
        var grid = Grid(content.SceneObject, "Cards", 0, new Vector2(316, 474), new Vector2(26, 30), 3);
        content.SceneObject.AddComponent<StackLayout>(s =>
        {
            s.Sections.Add(grid);
            s.PaddingTop = 10;
            s.PaddingBottom = 60;
        });
        for (var i = 0; i < CollectionCardPool; i++)
        {
            var cell = new SceneObject("Card" + i, grid.SceneObject).AddComponent<RectBox>();
            // The picture covers its whole cell, so its size must stay equal to the cell size
            // given to the grid above.
            var picture = UiFactory.Image(UiFactory.Box(cell.SceneObject, "Picture", _top, Vector2.Zero, new Vector2(316, 474)), Color.White, 20);
            page._items.Add(cell.SceneObject.AddComponent<MyCollectionCardItem>(c => c._cardRawImage = picture));
        }
        page._exitButton = back;
        page._titleText = title;
        // This page also gets the content box, which the collection page does not, so its code can
        // reach the scrolled area directly.
        page._scrollContent = content;
        var empty = EmptyState(root, 700);
        // Replaces the text that the shared helper put in, as this page speaks about cards missing
        // from one package.
        empty.Content = "이 패키지에서 받은 카드가 아직 없습니다";
        page._emptyText = empty;
        return page;
    }

    private static SettingsPage BuildSettings(SceneObject canvas)
    {
        var page = Page<SettingsPage>(canvas, "Settings", WindowTransition.Right);
        var root = page.SceneObject;
        var (back, _) = Header(root, "설정");

        // The blocks are placed by hand: this card covers 200 to 430 below the top, the terms
        // button 460 to 610, and the note starts at 650. If one grows, the offsets below it have
        // to be moved as well.
        var quality = UiFactory.Box(root, "Quality", _top, new Vector2(0, -200), new Vector2(ColumnWidth, 230));
        UiKit.Card(quality);
        Label(quality.SceneObject, "Label", _topLeft, new Vector2(56, -44), new Vector2(700, 60), "고화질 영상", 42, UiKit.TextPrimary, bold: true);
        Label(quality.SceneObject, "Hint", _topLeft, new Vector2(56, -112), new Vector2(700, 90),
            "끄면 저화질 영상이 있는 패키지는 저화질로 재생합니다. 데이터와 저장 공간을 아낄 수 있습니다.", 28, UiKit.TextSecondary, alignment: TextAnchor.UpperLeft);
        var toggle = UiKit.Switch(UiFactory.Box(quality.SceneObject, "Switch", new Vector2(1, 0.5f), new Vector2(-56, 0), new Vector2(150, 84)));

        var termsBox = UiFactory.Box(root, "TermsOfUse", _top, new Vector2(0, -460), new Vector2(ColumnWidth, 150));
        var terms = UiFactory.Button(termsBox, UiKit.Surface, UiKit.CardRadius, "", 10, UiKit.TextPrimary);
        Label(termsBox.SceneObject, "Label", new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(700, 60), "이용약관", 42, UiKit.TextPrimary, bold: true);
        // The chevron is a label on top of the button, a hint that the row opens another page.
        Label(termsBox.SceneObject, "Chevron", new Vector2(1, 0.5f), new Vector2(-56, 0), new Vector2(60, 80), "›", 64, UiKit.TextSecondary,
            alignment: TextAnchor.MiddleCenter);

        Label(root, "About", _top, new Vector2(0, -650), new Vector2(ColumnWidth, 100),
            "Velora · 포토카드 AR\n스캔할 패키지는 최대 4개까지 켜 둘 수 있습니다", 28, UiKit.TextSecondary, alignment: TextAnchor.MiddleCenter);

        // The switch gets neither a value nor a handler here; SettingsPage receives the control
        // and has to supply both.
        page._exitButton = back;
        page._termsOfUseButton = terms;
        page._toggleHighQuality = toggle;
        return page;
    }

    /// <summary>
    /// One constant with a bold heading per clause and a blank line between clauses. BuildTerms
    /// shows it in a box of fixed height without a scroller, so longer text needs a taller card
    /// there.
    /// </summary>
    private const string TermsText =
        "<b>1. 목적</b>\n이 약관은 Velora 앱에서 포토카드 AR 콘텐츠를 받아 보는 데 필요한 사항을 정합니다.\n\n"
        + "<b>2. 콘텐츠</b>\n샵에서 받은 영상과 카드 사진은 이 기기에서 개인적으로 감상하는 용도로만 쓸 수 있습니다. 복제하거나 다시 배포할 수 없습니다.\n\n"
        + "<b>3. 저장 공간</b>\n받은 패키지는 기기의 앱 데이터 폴더에 저장되며, 샵이나 컬렉션에서 언제든 삭제할 수 있습니다.\n\n"
        + "<b>4. 카메라</b>\n카메라 화면은 카드를 알아보는 데에만 쓰이며 저장하거나 전송하지 않습니다.\n\n"
        + "<b>5. 변경</b>\n약관이 바뀌면 앱 안에서 알려 드립니다.";

    private static TermsOfUsePage BuildTerms(SceneObject canvas)
    {
        var page = Page<TermsOfUsePage>(canvas, "TermsOfUse", WindowTransition.Right);
        var root = page.SceneObject;
        var (back, _) = Header(root, "이용약관");
        // The card ends at 200 + 1380 = 1580 and the agreement row starts at 1620, 40 lower.
        // Changing this height means moving that row.
        var card = UiFactory.Box(root, "Terms", _top, new Vector2(0, -200), new Vector2(ColumnWidth, 1380));
        UiKit.Card(card);
        // The width loses 112 for a margin of 56 on either side; the height of 1290, starting 48
        // down, leaves 42 at the bottom.
        var text = Label(card.SceneObject, "Text", _topLeft, new Vector2(56, -48), new Vector2(ColumnWidth - 112, 1290), TermsText, 32, UiKit.TextPrimary,
            alignment: TextAnchor.UpperLeft);
        text.LineSpacing = 1.2f;
        var agree = UiFactory.Box(root, "Agree", _top, new Vector2(0, -1620), new Vector2(ColumnWidth, 130));
        UiKit.Card(agree);
        Label(agree.SceneObject, "Label", new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(700, 60), "위 내용을 확인했습니다", 36, UiKit.TextPrimary);
        var toggle = UiKit.Switch(UiFactory.Box(agree.SceneObject, "Switch", new Vector2(1, 0.5f), new Vector2(-56, 0), new Vector2(150, 84)));
        page._exitButton = back;
        page._toggle = toggle;
        return page;
    }

    /// <summary>
    /// Unlike its neighbours this page gets no header, back button or field assignments: it is
    /// fixed text, and closing it is left to the page component.
    /// </summary>
    private static WarningsOfARPage BuildWarnings(SceneObject canvas)
    {
        var page = Page<WarningsOfARPage>(canvas, "WarningsOfAR", WindowTransition.Right);
        var root = page.SceneObject;
        Label(root, "Title", _top, new Vector2(0, -360), new Vector2(ColumnWidth, 90), "AR 사용 시 주의하세요", 60, UiKit.TextPrimary, bold: true,
            TextAnchor.MiddleCenter);
        // The text box starts 56 inside the card and is 600 high, which leaves 44 below it. Longer
        // advice needs both heights raised.
        var card = UiFactory.Box(root, "Advice", _top, new Vector2(0, -520), new Vector2(ColumnWidth, 700));
        UiKit.Card(card);
        var text = Label(card.SceneObject, "Text", _topLeft, new Vector2(56, -56), new Vector2(ColumnWidth - 112, 600),
            "• 걷거나 이동하는 중에는 사용하지 마세요.\n\n• 주변에 사람이나 물건, 계단이 없는지 살펴 주세요.\n\n"
            + "• 오래 사용하면 눈이 피로할 수 있습니다. 틈틈이 쉬어 주세요.\n\n• 어린이는 보호자와 함께 사용해 주세요.",
            36, UiKit.TextPrimary, alignment: TextAnchor.UpperLeft);
        text.LineSpacing = 1.2f;
        return page;
    }
}
