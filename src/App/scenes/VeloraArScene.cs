/*
 * Puts together the AR scene: cameras, tracking logic, two stacked canvases, the windows and the
 * manager that knows them. Build runs from the bottom up, because the pages take the camera
 * objects, and UiManager takes the finished pages and the loading overlay. The page builders
 * create controls and store them in the page components, which hold the behaviour. The filter
 * page's builder is in the other half of this partial class and gets its slot count from
 * FilterSlotCount.
 */
using System.Numerics;
using Korvit;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Tracking;
using Platform.Ui;
using Velora;

namespace AppScenes;

/// <summary>
/// The catalogue edition's AR scene (build index 1): the AR camera with its tracker ("ARCamera"), a plain camera
/// for downloads, the loader and the combo manager, and the two windows over the camera view, the AR page and
/// the package filter, with the scene's loading overlay.
/// </summary>
public static partial class VeloraArScene
{
    public const string Name = "velora_ar";
    public const int BuildIndex = 1;

    /// <summary>Entering the AR scene from the menu shows this loading id until the AR page is up.</summary>
    public const int EnterLoadingId = 18005;

    /// <summary>The filter page has at least this many slots, more when more packages are downloaded.</summary>
    public const int MinimumFilterSlots = 8;

    /// <summary>
    /// Shared by the builders as anchors: x runs from left to right and y from bottom to top, so
    /// (0.5, 1) is the middle of the top edge. Offsets from the top are therefore negative.
    /// </summary>
    private static readonly Vector2 _top = new(0.5f, 1);
    private static readonly Vector2 _bottom = new(0.5f, 0);

    public static void Build(Scene scene)
    {
        ArComponents.Register();
        var arCamera = new SceneObject("ARCamera");
        arCamera.AddComponent<Camera>();
        arCamera.AddComponent<CameraTracker>();
        var uiCamera = new SceneObject("UICamera");
        uiCamera.AddComponent<Camera>(c => c.ClearColor = UiKit.Background);
        // Starts inactive so that the AR camera alone draws at first. ARPage gets both camera
        // objects and can switch between them.
        uiCamera.SetActive(false);

        var logic = new SceneObject("ArLogic");
        logic.AddComponent<ArManager>();
        logic.AddComponent<MultiArObjectManager>();

        var canvas = UiFactory.Canvas("Canvas");
        // The higher sort order keeps the loading overlay above the pages on the main canvas.
        var overlay = UiFactory.Canvas("Overlay", sortOrder: 10);
        var arPage = BuildArPage(canvas.SceneObject, arCamera, uiCamera);
        var filterPage = BuildFilterPage(canvas.SceneObject, FilterSlotCount());
        var loading = BuildLoading(overlay.SceneObject);
        // Position matters: the null holds index 0, so the AR page is at 1 and the filter page at
        // 2. Inserting or removing an entry renumbers the windows after it.
        var windows = new BaseWindow?[] { null, arPage, filterPage };
        var managerObject = new SceneObject("UiManager");
        managerObject.AddComponent<UiManager>(m =>
        {
            m.Windows = windows;
            m.LoadingWindow = loading;
        });
        managerObject.AddComponent<BackKeyRelay>();
        _ = scene;
    }

    /// <summary>
    /// Checks the instance before touching APP.Data, so the scene can also be built before the
    /// application or its data exists and then gets the minimum. With data, 3 downloaded packages
    /// still give 8 slots and 12 give 12. The count is taken once, while the scene is being built.
    /// </summary>
    private static int FilterSlotCount() =>
        APP.Instance is not null && APP.Data.AppData is not null
            ? Math.Max(MinimumFilterSlots, APP.Data.GetDownloadedPackages().Count)
            : MinimumFilterSlots;

    private static ARPage BuildArPage(SceneObject canvas, SceneObject arCamera, SceneObject uiCamera)
    {
        var root = UiFactory.Fill(canvas, "ARPage");
        var exit = UiKit.SecondaryButton(UiFactory.Box(root.SceneObject, "Exit", new Vector2(0, 1), new Vector2(40, -50), new Vector2(220, 100)), "‹ Menu");
        var filter = UiKit.PrimaryButton(UiFactory.Box(root.SceneObject, "Filter", new Vector2(1, 1), new Vector2(-40, -50), new Vector2(240, 100)), "Filter");
        var flag = UiFactory.Box(root.SceneObject, "ComboFlag", _top, new Vector2(0, -60), new Vector2(260, 80));
        UiFactory.Image(flag, UiKit.Accent, 40).RaycastTarget = false;
        var flagText = UiFactory.Text(UiFactory.Fill(flag.SceneObject, "Label"), "COMBO", 38, Color.White, TextAnchor.MiddleCenter);
        flagText.Bold = true;
        // Hidden at build time; the page gets the object itself, not the image, so it can show or
        // hide the label along with the pill.
        flag.SceneObject.SetActive(false);
        var bar = UiKit.Slider(UiFactory.Box(root.SceneObject, "DownloadProgress", _bottom, new Vector2(0, 260), new Vector2(900, 48)));
        // The slider is used as a progress display, so dragging is turned off.
        bar.Interactable = false;
        return root.SceneObject.AddComponent<ARPage>(page =>
        {
            page.WindowName = "ARPage";
            page._exitButton = exit;
            page._filterButton = filter;
            page._comboFlagImage = flag.SceneObject;
            page._downloadProgressBar = bar;
            page._arCamera = arCamera;
            page._uiCamera = uiCamera;
            // The back key must not close this page by itself; leaving goes through the page's own
            // handling.
            page.CloseOnBackButton = false;
        });
    }

    private static LoadingWindow BuildLoading(SceneObject overlay)
    {
        var root = UiFactory.Fill(overlay, "Loading");
        var background = UiFactory.Image(UiFactory.Fill(root.SceneObject, "Background"), UiKit.Scrim);
        var spinner = UiFactory.Box(root.SceneObject, "Spinner", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 150));
        // The clear image has nothing to show. It is the handle the loading window gets, and the
        // dots are its children, so turning it turns the whole ring.
        var spinnerImage = UiFactory.Image(spinner, Color.Clear);
        spinnerImage.RaycastTarget = false;
        const int Dots = 10;
        for (var i = 0; i < Dots; i++)
        {
            // Ten dots, 36 degrees apart, starting at the top: dot 0 is at (0, 62) and dot 5 at
            // (0, -62).
            var angle = MathF.PI / 2 + i * MathF.Tau / Dots;
            var dot = UiFactory.Box(spinner.SceneObject, "Dot" + i, new Vector2(0.5f, 0.5f), new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 62, new Vector2(24, 24));
            // Opacity drops by 0.085 per dot, from 1 at dot 0 to 0.235 at dot 9, which gives the
            // ring a tail.
            UiFactory.Image(dot, UiKit.Accent.WithAlpha(1f - 0.85f * i / Dots), 12).RaycastTarget = false;
        }
        var loading = root.SceneObject.AddComponent<LoadingWindow>(l =>
        {
            l.WindowName = "Loading";
            l.Background = background;
            l.Spinner = spinnerImage;
            l.BackgroundColor = UiKit.Scrim;
        });
        // Switched off once the component has its references, so the scene does not open behind
        // the scrim.
        root.SceneObject.SetActive(false);
        return loading;
    }
}
