/*
 * Builds the shop page, the package info page and the card-by-card download page as trees of scene
 * objects, then hands their widgets to the page and item components through fields. Each page
 * starts with the shared Page and Header helpers and is called once from Build, which stores the
 * result in the window table. List entries are made up front in fixed numbers with blank texts and
 * white pictures, and the item components hold the references needed to fill them. Positions are
 * plain numbers in layout units, so changing one size usually means rechecking its neighbours.
 */
using System.Numerics;
using Korvit;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;
using Velora;

namespace AppScenes;

/// <summary>The shop with its search, the package info page and the card-by-card download page.</summary>
public static partial class VeloraMenuScene
{
    /// <summary>Pool sizes: at least what the demo catalogue needs, with room to spare.</summary>
    public const int ExplorePool = 6;
    public const int PackageRowPool = 16;
    /// <summary>
    /// Laid out three to a line, 24 cards make 8 lines. The download page gets exactly this many
    /// items, so a package with more cards has no item for the rest.
    /// </summary>
    public const int CardRowPool = 24;

    /// <summary>
    /// Also the side of the square cover in ExploreItem and the base of its text offset. At 260 the
    /// title starts at x 300 and ends at 980, so a height above 280 would push it past the
    /// 1000-wide column.
    /// </summary>
    public const float ExploreHeight = 260;
    public const float ExploreGap = 24;
    /// <summary>
    /// PackageRow uses fixed sizes that rely on this value: its 160-unit cover, centred vertically,
    /// leaves 20 units above and below.
    /// </summary>
    public const float RowHeight = 200;
    public const float RowGap = 20;

    private static ArShopPage BuildShop(SceneObject canvas, AlertToast toast)
    {
        var shop = Page<ArShopPage>(canvas, "ArShop", WindowTransition.Right);
        var root = shop.SceneObject;
        var (back, _) = Header(root, "샵");
        var search = UiKit.TextField(UiFactory.Box(root, "Search", _top, new Vector2(0, -186), new Vector2(ColumnWidth, UiKit.ControlHeight)),
            "아티스트나 제목으로 검색");
        // The search field starts 186 units down, so a viewport inset of 330 leaves 144 units for
        // the field and the gap under it. The field belongs to the page root and therefore stays
        // put while the list scrolls.
        var (scroll, content) = Scroller(root, 330);
        var exploreHeading = Label(content.SceneObject, "ExploreHeading", _top, Vector2.Zero, new Vector2(ColumnWidth, 60), "추천 패키지", 40,
            UiKit.TextPrimary, bold: true).RectBox;
        var explore = Grid(content.SceneObject, "Explore", 0, new Vector2(ColumnWidth, ExploreHeight), new Vector2(0, ExploreGap), 1);
        var listHeading = Label(content.SceneObject, "ListHeading", _top, Vector2.Zero, new Vector2(ColumnWidth, 60), "전체 패키지", 40,
            UiKit.TextPrimary, bold: true).RectBox;
        var list = Grid(content.SceneObject, "List", 0, new Vector2(ColumnWidth, RowHeight), new Vector2(0, RowGap), 1);
        // Headings and grids are created at offset zero because this layout stacks them as
        // sections, listed here in reading order. The grids adjust their own height to their
        // cells, so no section offset is calculated by hand.
        content.SceneObject.AddComponent<StackLayout>(s =>
        {
            s.Sections.AddRange([exploreHeading, explore, listHeading, list]);
            s.Gap = 28;
            s.PaddingTop = 10;
            s.PaddingBottom = 60;
        });
        // Items are added in index order, so an item's place in the page's list matches its place
        // among the grid's children. The same holds for the package rows below.
        for (var i = 0; i < ExplorePool; i++)
            shop._exploreItems.Add(ExploreItem(explore.SceneObject, i));
        for (var i = 0; i < PackageRowPool; i++)
            shop._listItems.Add(PackageRow(list.SceneObject, i, toast));
        shop._exitButton = back;
        shop._searchInput = search;
        shop._scroll = scroll;
        shop._exploreHeading = exploreHeading.SceneObject;
        shop._listHeading = listHeading.SceneObject;
        // Parented to the page root and not to the scrolled content, so the message keeps its
        // place, 900 units below the top. It starts inactive.
        shop._emptyText = EmptyState(root, 900);
        return shop;
    }

    private static ArShopExploreItem ExploreItem(SceneObject grid, int index)
    {
        var box = new SceneObject("Explore" + index, grid).AddComponent<RectBox>();
        // The button sits on the tile's own box, which makes the whole tile the press target. The
        // cover lies over it and gives up its raycast target so that presses on the picture still
        // reach the button.
        var button = UiFactory.Button(box, UiKit.Surface, UiKit.CardRadius, "", 10, UiKit.TextPrimary);
        var cover = UiFactory.Image(UiFactory.Box(box.SceneObject, "Cover", _topLeft, Vector2.Zero, new Vector2(ExploreHeight, ExploreHeight)),
            Color.White, UiKit.CardRadius);
        cover.RaycastTarget = false;
        var title = Label(box.SceneObject, "Title", _topLeft, new Vector2(ExploreHeight + 40, -30), new Vector2(680, 56), "", 42, UiKit.TextPrimary, bold: true);
        title.Wrap = false;
        var desc = Label(box.SceneObject, "Desc", _topLeft, new Vector2(ExploreHeight + 40, -100), new Vector2(670, 140), "", 28, UiKit.TextSecondary,
            alignment: TextAnchor.UpperLeft);
        desc.LineSpacing = 1.1f;
        return box.SceneObject.AddComponent<ArShopExploreItem>(e =>
        {
            e._button = button;
            e._packageRawImage = cover;
            e._titleText = title;
            e._descText = desc;
        });
    }

    private static ArShopPackageItem PackageRow(SceneObject grid, int index, AlertToast toast)
    {
        var box = new SceneObject("Package" + index, grid).AddComponent<RectBox>();
        var row = box.SceneObject;
        UiFactory.Button(box, UiKit.Surface, UiKit.CardRadius, "", 10, UiKit.TextPrimary);
        var cover = UiFactory.Image(UiFactory.Box(row, "Cover", new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(160, 160)), Color.White, 24);
        cover.RaycastTarget = false;
        var title = Label(row, "Title", _topLeft, new Vector2(212, -42), new Vector2(520, 56), "", 40, UiKit.TextPrimary, bold: true);
        title.Wrap = false;
        var artist = Label(row, "Artist", _topLeft, new Vector2(212, -106), new Vector2(520, 48), "", 32, UiKit.TextSecondary);
        artist.Wrap = false;

        // The three action buttons share one anchor, offset and size, so they lie exactly on top
        // of each other, and the progress ring covers the same spot. Nothing is hidden here; which
        // one shows is left to the item's state.
        var action = new Vector2(1, 0.5f);
        var actionAt = new Vector2(-30, 0);
        var actionSize = new Vector2(210, 96);
        var download = UiKit.PrimaryButton(UiFactory.Box(row, "Download", action, actionAt, actionSize), "받기");
        var divided = UiKit.PrimaryButton(UiFactory.Box(row, "DividedDownload", action, actionAt, actionSize), "카드 선택");
        var delete = UiKit.SecondaryButton(UiFactory.Box(row, "Delete", action, actionAt, actionSize), "삭제");

        // The buttons' centre is 30 + 105 = 135 units from the right edge and the ring's is 70 +
        // 66 = 136, so the ring appears where the button was. Resizing one means shifting the
        // other.
        var ring = UiFactory.Box(row, "Progress", action, new Vector2(-70, 0), new Vector2(132, 132));
        UiFactory.Image(ring, UiKit.Raised, 66).RaycastTarget = false;
        var fill = UiFactory.Image(UiFactory.Fill(ring.SceneObject, "Fill"), UiKit.Accent, 66);
        fill.FillMethod = ImageFill.Radial360;
        fill.FillOrigin = 2;
        fill.RaycastTarget = false;
        // A disc in the row's own surface colour covers the middle and turns the radial fill into
        // a ring 14 units thick. Its size is 132 - 28 = 104, so a radius of 52 keeps it round. It
        // must come after the fill and before the percent text to cover one and not the other.
        UiFactory.Image(UiFactory.Fill(ring.SceneObject, "Hole", 14, 14, 14, 14), UiKit.Surface, 52).RaycastTarget = false;
        var percent = Label(ring.SceneObject, "Percent", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 50), "0%", 30, UiKit.TextPrimary,
            bold: true, TextAnchor.MiddleCenter);
        percent.Wrap = false;

        return row.AddComponent<ArShopPackageItem>(p =>
        {
            p._titleText = title;
            p._artistText = artist;
            p._downloadButton = download;
            p._dividedDownloadButton = divided;
            p._deleteButton = delete;
            // The item gets the ring's root object, so switching that off hides track, fill, hole
            // and percent together, while the slider field points at the fill alone.
            p._radialProgress = ring.SceneObject;
            p._slider = fill;
            p._percentageText = percent;
            p._packageRawImage = cover;
            p._toast = toast;
        });
    }

    private static ArShopPackageInfoPage BuildPackageInfo(SceneObject canvas)
    {
        var info = Page<ArShopPackageInfoPage>(canvas, "ArShopPackageInfo", WindowTransition.Right);
        var root = info.SceneObject;
        var (back, _) = Header(root, "패키지 정보");
        var cover = UiFactory.Image(UiFactory.Box(root, "Cover", _top, new Vector2(0, -200), new Vector2(760, 760)), Color.White, UiKit.CardRadius);
        var title = Label(root, "PackageTitle", _top, new Vector2(0, -1000), new Vector2(ColumnWidth, 80), "", 60, UiKit.TextPrimary, bold: true,
            TextAnchor.MiddleCenter);
        title.Wrap = false;
        var artist = Label(root, "Artist", _top, new Vector2(0, -1084), new Vector2(ColumnWidth, 50), "", 34, UiKit.Accent, alignment: TextAnchor.MiddleCenter);
        // The page does not scroll, so its blocks are placed by hand: cover 200 to 960, title 1000
        // to 1080, artist 1084 to 1134, this card 1170 to 1570. A taller block means moving the
        // ones below it.
        var card = UiFactory.Box(root, "DescCard", _top, new Vector2(0, -1170), new Vector2(ColumnWidth, 400));
        UiKit.Card(card);
        var desc = Label(card.SceneObject, "Desc", _topLeft, new Vector2(56, -48), new Vector2(ColumnWidth - 112, 320), "", 36, UiKit.TextPrimary,
            alignment: TextAnchor.UpperLeft);
        desc.LineSpacing = 1.2f;
        info._exitButton = back;
        info._packageRawImage = cover;
        info._titleText = title;
        info._exploreDescText = desc;
        info._artistText = artist;
        return info;
    }

    private static DividedDownloadPage BuildDividedDownload(SceneObject canvas, AlertToast toast)
    {
        var page = Page<DividedDownloadPage>(canvas, "DividedDownload", WindowTransition.Right);
        var root = page.SceneObject;
        // The title starts blank and its text object is kept, because the heading is only known
        // once a package is chosen.
        var (back, title) = Header(root, "");
        Label(root, "Hint", _topLeft, new Vector2(40, -176), new Vector2(ColumnWidth, 50), "받고 싶은 카드를 한 장씩 골라 받으세요", 32, UiKit.TextSecondary);
        var (scroll, content) = Scroller(root, 250);
        // Three cells and two gaps fill the column exactly: 3 * 316 + 2 * 26 = 1000. A wider cell
        // or gap needs a smaller partner.
        var grid = Grid(content.SceneObject, "Cards", 0, new Vector2(316, 640), new Vector2(26, 26), 3);
        content.SceneObject.AddComponent<StackLayout>(s =>
        {
            s.Sections.Add(grid);
            s.PaddingTop = 10;
            s.PaddingBottom = 60;
        });
        // The collection expression runs the query at once and stores the results. Keeping the
        // bare query would build new card objects on each enumeration.
        page._items = [.. Enumerable.Range(0, CardRowPool).Select(i => CardRow(grid.SceneObject, i, toast))];
        page._exitButton = back;
        page._titleText = title;
        page._scroll = scroll;
        return page;
    }

    /// <summary>
    /// Vertical budget of the 640-unit cell: picture 20 to 434, name 448 to 498, bar 514 to 526,
    /// buttons 536 to 620. Across, 160 and 100 wide buttons with 20 margins leave a 16-unit gap.
    /// </summary>
    private static ArShopCardItem CardRow(SceneObject grid, int index, AlertToast toast)
    {
        var box = new SceneObject("Card" + index, grid).AddComponent<RectBox>();
        var cell = box.SceneObject;
        UiKit.Card(box);
        var picture = UiFactory.Image(UiFactory.Box(cell, "Picture", _top, new Vector2(0, -20), new Vector2(276, 414)), Color.White, 20);
        picture.RaycastTarget = false;
        var name = Label(cell, "PlayerName", _topLeft, new Vector2(20, -448), new Vector2(276, 50), "", 36, UiKit.TextPrimary, bold: true);
        name.Wrap = false;
        var bar = UiFactory.Box(cell, "Bar", _topLeft, new Vector2(20, -514), new Vector2(276, 12));
        UiFactory.Image(bar, UiKit.Raised, 6).RaycastTarget = false;
        // Only this fill goes to the item as its slider image. Hiding it after a delete leaves the
        // grey track visible, and a progress of 0.25 covers 69 of the 276 units.
        var barFill = UiFactory.Image(UiFactory.Fill(bar.SceneObject, "Fill"), UiKit.Accent, 6);
        barFill.FillMethod = ImageFill.Horizontal;
        barFill.RaycastTarget = false;
        var download = UiKit.PrimaryButton(UiFactory.Box(cell, "Download", new Vector2(0, 0), new Vector2(20, 20), new Vector2(160, 84)), "받기");
        var delete = UiKit.SecondaryButton(UiFactory.Box(cell, "Delete", new Vector2(1, 0), new Vector2(-20, 20), new Vector2(100, 84)), "삭제");
        // The item subscribes to both buttons on its first frame and null-checks its widgets, so a
        // field forgotten here raises no error; that button or picture simply does nothing.
        return cell.AddComponent<ArShopCardItem>(c =>
        {
            c._downloadButton = download;
            c._deleteButton = delete;
            c._sliderImage = barFill;
            c._cardRawImage = picture;
            c._playerNameText = name;
            // PrimaryButton returns the button and not its caption, so the caption is looked up
            // among the children. SetLabel rewrites it when the card's state changes, so another
            // Text placed ahead of it would be changed instead.
            c._downloadLabel = download.SceneObject.GetComponentInChildren<Text>();
            c._toast = toast;
        });
    }
}
