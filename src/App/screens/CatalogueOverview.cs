/*
 * Builds a status card and a two-column grid of package tiles in code, then keeps both current by
 * polling APP.Data and the optional CatalogueSource each frame. Build creates the whole tree first
 * and hands the widgets to the component, whose methods rely on them without null checks. OnUpdate
 * compares the present state with what was last drawn, rewriting the texts or rebuilding the tiles
 * only on a difference. The Retry button asks APP.Data to sync again, and its outcome comes back
 * through the same polling.
 */
using System.Numerics;
using Korvit;
using Platform.Scenes;
using Platform.Ui;

namespace Velora;

/// <summary>
/// The catalogue edition's start screen until the shop pages take its place: says what the catalogue
/// load is doing (preparing, syncing, failed with a retry), then shows every package with its cover.
/// </summary>
public sealed class CatalogueOverview : Component
{
    private const float ColumnWidth = 1000;

    /// <summary>About three lines of the detail text; the whole reason is in the log.</summary>
    private const int DetailLimit = 140;
    /// <summary>
    /// Anchor at the middle of the parent's upper edge, which is why the offsets used with it have
    /// a negative y to go down.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1);

    private Text _status = null!;
    private Text _detail = null!;
    private Image _progress = null!;
    private Button _retry = null!;
    private RectBox _grid = null!;
    /// <summary>
    /// The catalogue and the number of loaded covers the tiles were last built from; a change in
    /// either makes OnUpdate rebuild them.
    /// </summary>
    private AppDataDto? _shown;
    private int _coversShown;
    /// <summary>
    /// What the status texts were last written from. It starts with null strings, while OnUpdate
    /// puts "" for a missing activity, so the first frame differs and writes the texts.
    /// </summary>
    private (bool Preparing, string Activity, CatalogueSyncState State, string Error, int Count) _statusShown;

    /// <summary>
    /// May be null: the screen then skips the preparing state and reports only the sync state of
    /// APP.Data.
    /// </summary>
    public CatalogueSource? Source { get; set; }

    /// <summary>Builds the screen under <paramref name="canvas"/>.</summary>
    public static CatalogueOverview Build(SceneObject canvas, CatalogueSource? source)
    {
        var root = UiFactory.Fill(canvas, "CatalogueOverview").SceneObject;
        UiFactory.Image(UiFactory.Fill(root, "Background"), UiKit.Background);
        var title = UiFactory.Text(UiFactory.Box(root, "Title", Top, new Vector2(0, -80), new Vector2(ColumnWidth, 90)), "Velora", UiKit.TitleSize, UiKit.TextPrimary);
        title.Bold = true;
        UiKit.Body(UiFactory.Box(root, "Subtitle", Top, new Vector2(0, -170), new Vector2(ColumnWidth, 50)), "Photo card packages");

        var card = UiFactory.Box(root, "StatusCard", Top, new Vector2(0, -300), new Vector2(ColumnWidth, 200));
        UiKit.Card(card);
        var status = UiKit.Body(UiFactory.Box(card.SceneObject, "Status", new Vector2(0.5f, 1), new Vector2(-100, -50), new Vector2(760, 56)), "", UiKit.TextPrimary);
        status.Wrap = false;
        // The detail wraps inside the column left of Retry, so a long reason never runs under the button.
        var detail = UiFactory.Text(UiFactory.Box(card.SceneObject, "Detail", new Vector2(0.5f, 1), new Vector2(-100, -100), new Vector2(760, 96)), "", 28, UiKit.TextSecondary);
        var bar = UiFactory.Box(card.SceneObject, "Progress", new Vector2(0.5f, 0), new Vector2(-100, 26), new Vector2(760, 14));
        UiFactory.Image(bar, UiKit.Raised, 8);
        // The fill is a child of the bar, so switching the bar off in OnUpdate hides track and
        // fill together.
        var fill = UiFactory.Image(UiFactory.Fill(bar.SceneObject, "Fill"), UiKit.Accent, 8);
        fill.FillMethod = ImageFill.Horizontal;
        var retry = UiKit.PrimaryButton(UiFactory.Box(card.SceneObject, "Retry", new Vector2(1, 0.5f), new Vector2(-120, 0), new Vector2(180, 96)), "Retry");

        var viewport = UiFactory.Fill(root, "Packages", 40, 40, 40, 530);
        viewport.SceneObject.AddComponent<RectClip>();
        UiFactory.Image(viewport, Platform.Graphics.Color.Clear);
        // The height of 100 is only a start value, since FitHeightToContent below lets the layout
        // set it from the tiles.
        var grid = UiFactory.Box(viewport.SceneObject, "Grid", Top, Vector2.Zero, new Vector2(ColumnWidth, 100));
        grid.SceneObject.AddComponent<GridLayout>(g =>
        {
            // Two cells and the gap between them fill the column exactly: 2 × 480 + 40 = 1000,
            // which is ColumnWidth. Change these together with Columns.
            g.CellSize = new Vector2(480, 620);
            g.Spacing = new Vector2(40, 40);
            g.Columns = 2;
            g.FitHeightToContent = true;
        });
        viewport.SceneObject.AddComponent<ScrollView>(s =>
        {
            s.Viewport = viewport;
            s.Content = grid;
        });

        // The fields are assigned in this callback because OnCreate already uses _retry; a widget
        // left out here would stay null despite its non-null declaration.
        return root.AddComponent<CatalogueOverview>(o =>
        {
            o.Source = source;
            o._status = status;
            o._detail = detail;
            o._progress = fill;
            o._retry = retry;
            o._grid = grid;
        });
    }

    protected override void OnCreate() => _retry.OnClick.AddListener(() => APP.Data.RetrySync());

    protected override void OnUpdate()
    {
        var data = APP.Data;
        // True only while a source exists and its Url task is still running. A task that failed
        // also counts as completed, so a failure ends the preparing state and the sync state takes
        // over.
        var preparing = Source is { Url.IsCompleted: false };
        // Offline offers a retry too, although stored packages are on show, so the user can ask
        // for a fresh catalogue.
        _retry.SceneObject.SetActive(data.SyncState is CatalogueSyncState.Failed or CatalogueSyncState.Offline);
        _progress.SceneObject.Parent!.SetActive(preparing);
        _progress.FillAmount = Source?.Progress ?? 0f;
        // The text is only rebuilt when what it says changes, not every frame.
        var status = (preparing, Source?.Activity ?? "", data.SyncState, data.SyncError, data.Packages.Count);
        if (status != _statusShown)
        {
            _statusShown = status;
            _status.Content = preparing
                ? "Preparing the demo catalogue…"
                : data.SyncState switch
                {
                    CatalogueSyncState.Failed => "The catalogue could not be loaded",
                    CatalogueSyncState.Offline => $"Offline: the stored catalogue, {data.Packages.Count} packages",
                    CatalogueSyncState.Ready => $"{data.Packages.Count} packages",
                    _ => "Loading the catalogue…",
                };
            // Item2 is the source's activity. Once preparation is over the line carries the sync
            // error instead, cut to fit.
            _detail.Content = preparing ? status.Item2 : Shortened(data.SyncError);
        }
        // Covers can finish loading after the catalogue arrives, so the count is compared as well;
        // a tile takes its picture only when it is built. With no catalogue the grid is left as it
        // is.
        if (data.AppData is { } catalogue && (catalogue != _shown || CoversLoaded(catalogue) != _coversShown))
            ShowPackages(catalogue);
    }

    /// <summary>
    /// The ellipsis counts towards the limit: 140 characters pass unchanged, while 141 become the
    /// first 139 plus "…", again 140.
    /// </summary>
    private static string Shortened(string text) => text.Length <= DetailLimit ? text : text[..(DetailLimit - 1)] + "…";

    /// <summary>
    /// Walks all packages on each call, and OnUpdate calls it every frame while the catalogue is
    /// unchanged, so the check per package should stay cheap.
    /// </summary>
    private static int CoversLoaded(AppDataDto catalogue)
    {
        var loaded = 0;
        foreach (var package in catalogue.packages)
        {
            if (APP.Data.IsPackageTextureLoaded(package.name))
                loaded++;
        }
        return loaded;
    }

    private void ShowPackages(AppDataDto catalogue)
    {
        // Both markers are set before the tiles are built, so the next frame finds no difference
        // and does not rebuild again.
        _shown = catalogue;
        _coversShown = CoversLoaded(catalogue);
        // The grid is emptied first because the loop adds a tile for every package; otherwise each
        // loaded cover would append another full set.
        UTools.ClearChildren(_grid.SceneObject);
        foreach (var package in catalogue.packages)
        {
            var tile = new SceneObject(package.name, _grid.SceneObject).AddComponent<RectBox>();
            UiKit.Card(tile);
            // A 440 wide cover in a 480 wide cell leaves 20 on each side, the same as its offset
            // from the top.
            var cover = UiFactory.Box(tile.SceneObject, "Cover", Top, new Vector2(0, -20), new Vector2(440, 440));
            UiFactory.Image(cover, Platform.Graphics.Color.White, 24, APP.Data.GetPackageTexture(package.name));
            var title = UiFactory.Text(UiFactory.Box(tile.SceneObject, "Title", Top, new Vector2(0, -500), new Vector2(440, 56)), package.title, 38, UiKit.TextPrimary);
            title.Bold = true;
            UiKit.Body(UiFactory.Box(tile.SceneObject, "Artist", Top, new Vector2(0, -560), new Vector2(440, 44)), package.artist);
        }
    }
}
