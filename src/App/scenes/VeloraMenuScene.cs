/*
 * Assembles the menu scene in a fixed order: the services object, the page canvas and the overlay
 * canvas, the windows, and last the manager that receives the finished window table. The page
 * builders share the helpers at the end, which apply the same anchors and the 1000-unit column.
 * Components find the services and the manager through static access at run time, as
 * ArShopCardItem does with APP.Data and UiManager.Current, so both have to be in place before a
 * page is used.
 */
using System.Numerics;
using Korvit;
using Platform.Scenes;
using Platform.Ui;
using Velora;

namespace AppScenes;

/// <summary>
/// The catalogue edition's menu scene (build index 0): the application object with its services, and
/// every page of <see cref="PageViews"/> with the window manager, the loading overlay and a toast.
/// </summary>
public static partial class VeloraMenuScene
{
    public const string Name = "velora_menu";
    /// <summary>
    /// Shared by headings, grids and scrolled content. Fixed cell sizes depend on it, such as the
    /// three-column card grid that adds up to exactly 1000.
    /// </summary>
    public const float ColumnWidth = 1000;

    /// <summary>
    /// In these anchors y = 1 is the top edge, so offsets going down are negative: (40, -44) from
    /// the top left means 40 to the right and 44 below the corner.
    /// </summary>
    private static readonly Vector2 _top = new(0.5f, 1);
    private static readonly Vector2 _topLeft = new(0, 1);
    private static readonly Vector2 _topRight = new(1, 1);

    public static void Build(Scene scene, EditionSettings settings)
    {
        var services = new SceneObject("APP");
        var config = services.AddComponent<AppConfig>();
        var logic = services.AddComponent<AppLogic>();
        var data = services.AddComponent<RuntimeData>();
        var msgCenter = services.AddComponent<AppMsgCenter>();
        var cacheFiles = services.AddComponent<CacheFileManager>();
        var api = services.AddComponent<ServerApi>();
        // Added last because Wire takes the six components created above. The callback passes them
        // in while the component is being added.
        services.AddComponent<APP>(app => app.Wire(config, logic, data, msgCenter, cacheFiles, api));

        var canvas = UiFactory.Canvas("Canvas").SceneObject;
        UiFactory.Image(UiFactory.Fill(canvas, "Backdrop"), UiKit.Background).RaycastTarget = false;
        // The higher sort order puts the toast and the loading overlay above the pages and popups,
        // which all live on the first canvas.
        var overlay = UiFactory.Canvas("Overlay", sortOrder: 10).SceneObject;
        var toast = StandardWindows.Toast(overlay);
        // The package rows show their download progress under the overlay, so it only dims the page.
        var loading = StandardWindows.Loading(overlay, UiKit.Scrim with { A = 0.4f });

        // The table is indexed by the PageViews value, and callers open a window with the same
        // cast. Its length assumes PopupBasicYesNo is the highest value; a page with a larger one
        // would throw on assignment here. A value without a window stays null, hence the nullable
        // elements.
        var windows = new BaseWindow?[(int)PageViews.PopupBasicYesNo + 1];
        windows[(int)PageViews.MainMenu] = BuildMainMenu(canvas, settings, toast);
        windows[(int)PageViews.Settings] = BuildSettings(canvas);
        windows[(int)PageViews.ArShop] = BuildShop(canvas, toast);
        windows[(int)PageViews.MyCollection] = BuildCollection(canvas);
        windows[(int)PageViews.LogoIntro] = BuildIntro(canvas);
        windows[(int)PageViews.ArShopPackageInfo] = BuildPackageInfo(canvas);
        windows[(int)PageViews.TermsOfUse] = BuildTerms(canvas);
        windows[(int)PageViews.WarningsOfAR] = BuildWarnings(canvas);
        windows[(int)PageViews.DividedDownload] = BuildDividedDownload(canvas, toast);
        windows[(int)PageViews.MyCollectionDetail] = BuildCollectionDetail(canvas);
        windows[(int)PageViews.PopupBasic] = StandardWindows.Popup(canvas, "PopupBasic", twoButtons: false);
        windows[(int)PageViews.PopupBasicYesNo] = StandardWindows.Popup(canvas, "PopupBasicYesNo", twoButtons: true);

        var managerObject = new SceneObject("UiManager");
        // Created after the windows so that the table and the loading window are complete when
        // they are handed over. MainSceneLogic joins the same object only after that.
        managerObject.AddComponent<UiManager>(m =>
        {
            m.Windows = windows;
            m.LoadingWindow = loading;
        });
        managerObject.AddComponent<MainSceneLogic>();
    }

    /// <summary>A full-screen page root with the framework's settings and the page background.</summary>
    private static T Page<T>(SceneObject canvas, string name, WindowTransition slide, Action<T>? settings = null)
        where T : BaseWindow, new()
    {
        var box = UiFactory.Fill(canvas, name);
        var page = box.SceneObject.AddComponent<T>(w =>
        {
            w.WindowName = name;
            w.TransitionIn = slide;
            w.TransitionOut = slide;
            // Runs last, so a caller can override the name or either transition set above.
            settings?.Invoke(w);
        });
        // Created before the caller adds its header and content, so it comes ahead of them among
        // the page's children and lies behind them.
        UiFactory.Image(UiFactory.Fill(box.SceneObject, "Background"), UiKit.Background);
        return page;
    }

    /// <summary>A page's header: a round back button on the left and the title beside it.</summary>
    private static (Button Back, Text Title) Header(SceneObject page, string title)
    {
        // A radius of 56 is half of 112, which makes the button a circle. The title starts at 40 +
        // 112 + 32 = 184 and ends at 1040, the right edge of a 1000-unit column that begins at 40.
        var back = UiFactory.Button(UiFactory.Box(page, "Back", _topLeft, new Vector2(40, -44), new Vector2(112, 112)),
            UiKit.Raised, 56, "‹", 64, UiKit.TextPrimary);
        var text = UiFactory.Text(UiFactory.Box(page, "Title", _topLeft, new Vector2(184, -44), new Vector2(856, 112)),
            title, 56, UiKit.TextPrimary);
        text.Bold = true;
        text.Wrap = false;
        return (back, text);
    }

    /// <summary>A clipping, scrolling viewport below the header, with its content hanging from the top.</summary>
    private static (ScrollView Scroll, RectBox Content) Scroller(SceneObject page, float top)
    {
        // Only the top is inset, by the space the caller needs for its header and any fixed
        // controls, so the viewport reaches the other three edges.
        var viewport = UiFactory.Fill(page, "Viewport", 0, 0, 0, top);
        viewport.SceneObject.AddComponent<RectClip>();
        // Draws nothing visible but gives the viewport a surface for the pointer, so a drag can
        // also start in the gaps between items.
        UiFactory.Image(viewport, Platform.Graphics.Color.Clear);
        // The height of 100 is only a starting value; the shop pages add a StackLayout to this
        // object to arrange what is inside.
        var content = UiFactory.Box(viewport.SceneObject, "Content", _top, Vector2.Zero, new Vector2(ColumnWidth, 100));
        var scroll = viewport.SceneObject.AddComponent<ScrollView>(s =>
        {
            s.Viewport = viewport;
            s.Content = content;
        });
        return (scroll, content);
    }

    /// <summary>A grid of equal cells that grows with its active children.</summary>
    private static RectBox Grid(SceneObject parent, string name, float y, Vector2 cell, Vector2 spacing, int columns)
    {
        // Callers pass y as a positive distance down, negated here. The width is fixed, so columns
        // * cell width plus the gaps between them should not exceed 1000.
        var grid = UiFactory.Box(parent, name, _top, new Vector2(0, -y), new Vector2(ColumnWidth, 100));
        grid.SceneObject.AddComponent<GridLayout>(g =>
        {
            g.CellSize = cell;
            g.Spacing = spacing;
            g.Columns = columns;
            // Replaces the starting height of 100. Six shop tiles of 260 with gaps of 24 come to
            // 1560 + 120 = 1680 units.
            g.FitHeightToContent = true;
        });
        return grid;
    }

    private static Text Label(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string content,
        float fontSize, Platform.Graphics.Color color, bool bold = false, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var text = UiFactory.Text(UiFactory.Box(parent, name, anchor, position, size), content, fontSize, color, alignment);
        text.Bold = bold;
        return text;
    }

    /// <summary>
    /// Starts blank and inactive, so the page that keeps the reference has to set the wording and
    /// switch the object on. As in Grid, y is a positive distance down.
    /// </summary>
    private static Text EmptyState(SceneObject parent, float y)
    {
        var text = Label(parent, "Empty", _top, new Vector2(0, -y), new Vector2(ColumnWidth - 80, 200), "", 36, UiKit.TextSecondary,
            alignment: TextAnchor.MiddleCenter);
        text.SceneObject.SetActive(false);
        return text;
    }
}
