/*
 * Lays out the windows that the single-artist editions share, with the artist name, labels or slot
 * count passed in where they differ. Each builder makes its window through Layout.Window, adds the
 * controls under its root and finishes with Wire, which gives the window class the parts it has to
 * drive; texts that depend on data start empty. Lists are built as a fixed number of hidden cells,
 * so the caller's slot count limits how many entries can appear. In the main scenes Farstage is
 * built for Solenne only and AlbumDetails for Mirel only.
 */
using System.Numerics;
using ArCommon;
using Korvit;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;
using Platform.Video;

namespace AppScenes;

/// <summary>The windows both single-artist editions lay out alike: warning, terms, settings, My AR, the two video popups and the album views.</summary>
internal static class SharedViews
{
    public static ViewWarningsOfAR Warning(SceneObject canvas, string artist)
    {
        // The layout adds no close button and turns off closing by the back button, so the window
        // class has to decide when the warning ends; it receives just the texts.
        var view = Layout.Window<ViewWarningsOfAR>(canvas, "WarningsOfAR", WindowTransition.None, w =>
        {
            w.PopStackOnBackground = true;
            w.CloseOnBackButton = false;
        });
        var card = UiFactory.Box(view.SceneObject, "Card", Layout.Centre, Vector2.Zero, new Vector2(Layout.Column - 40, 900));
        UiFactory.Image(card, UiKit.TextPrimary, UiKit.CardRadius);
        var badge = UiFactory.Box(card.SceneObject, "Badge", Layout.Top, new Vector2(0, -70), new Vector2(150, 150));
        // The radius is half of the 150 side, which makes the badge a circle.
        UiFactory.Image(badge, UiKit.Accent, 75);
        UiFactory.Text(UiFactory.Fill(badge.SceneObject, "Mark"), "!", 96, Color.White, TextAnchor.MiddleCenter).Bold = true;
        string[] lines =
        [
            "Before you start",
            "Look around you while you use AR: the camera picture can hide steps, cars and people.",
            "Do not use AR while walking, cycling or driving.",
            $"Lay the {artist} photo cards on a flat, well-lit surface and hold the camera above them.",
        ];
        var texts = new List<Text>();
        // The texts start below the badge, which takes up 70 to 220 from the card's top. Each step
        // is the line's height plus 30, so the four lines start at -260, -370, -540 and -710. The
        // last one ends at 850 inside a card of 900, so a fifth line would need a taller card.
        var y = -260f;
        for (var i = 0; i < lines.Length; i++)
        {
            var height = i == 0 ? 80 : 140;
            var text = UiFactory.Text(UiFactory.Box(card.SceneObject, "Warning" + i, Layout.Top, new Vector2(0, y), new Vector2(820, height)),
                lines[i], i == 0 ? UiKit.HeadingSize + 6 : UiKit.BodySize + 2, Color.Black, i == 0 ? TextAnchor.MiddleCenter : TextAnchor.UpperLeft);
            text.Bold = i == 0;
            texts.Add(text);
            y -= height + 30;
        }
        // The texts go over in reading order, heading first, as an array of their own.
        view.Wire([.. texts]);
        return view;
    }

    public static ViewTermsOfUse Terms(SceneObject canvas, string artist)
    {
        var view = Layout.Window<ViewTermsOfUse>(canvas, "TermsOfUse", WindowTransition.Bottom, w => w.PopStackOnBackground = true);
        var root = view.SceneObject;
        var close = Layout.Header(root, "Terms of use");
        // The card covers 220 to 1180 from the top and the agreement row starts at 1230. A longer
        // text needs a higher card, and the row has to move down with it.
        var card = UiFactory.Box(root, "Card", Layout.Top, new Vector2(0, -220), new Vector2(Layout.Column, 960));
        UiKit.Card(card);
        var body = UiKit.Body(UiFactory.Fill(card.SceneObject, "Text", 50, 40, 50, 40),
            $"<b>1. The service.</b> This app shows videos over the {artist} photo cards it recognises in the camera picture.\n\n"
            + "<b>2. Camera.</b> The camera picture is used on this device only, to find the cards; it is never stored or sent.\n\n"
            + "<b>3. Videos.</b> A card's video is downloaded the first time the card is recognised and kept on this device, where My AR plays it again.\n\n"
            + "<b>4. Safety.</b> Stay aware of your surroundings while the camera is on.\n\n"
            + "<b>5. Content.</b> The videos and pictures belong to their rights holders and are for personal use.",
            UiKit.TextPrimary, TextAnchor.UpperLeft);
        body.LineSpacing = 1.15f;
        var agree = UiFactory.Box(root, "Agreement", Layout.Top, new Vector2(0, -1230), new Vector2(Layout.Column, 110));
        var toggle = UiKit.Switch(UiFactory.Box(agree.SceneObject, "Switch", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(170, 90)));
        // The label belongs to the switch, so the review mode hides both.
        var label = UiFactory.Box(toggle.SceneObject, "Label", new Vector2(0, 0.5f), new Vector2(-30, 0), new Vector2(800, 80));
        // The label is anchored to the switch's left edge. With the pivot on its own right edge,
        // the offset of -30 leaves a gap of 30 and the 800 wide text extends to the left. Label,
        // gap and switch together need 1000 units of the row.
        label.Pivot = new Vector2(1, 0.5f);
        UiKit.Body(label, "I have read and agree to the terms", UiKit.TextPrimary);
        var ok = UiKit.PrimaryButton(UiFactory.Box(root, "Ok", Layout.Bottom, new Vector2(0, 120), new Vector2(Layout.Column, UiKit.ControlHeight)), "OK");
        view.Wire(toggle, close, ok);
        return view;
    }

    /// <summary>
    /// T lets each edition supply its own settings class while the layout stays the same; the Wire
    /// call relies on what SingleArtistSettings declares. Heading, terms label and about text come
    /// from the caller, so an edition can use another language, but the window's object name stays
    /// "Settings".
    /// </summary>
    public static T Settings<T>(SceneObject canvas, string heading, string termsLabel, string about)
        where T : SingleArtistSettings, new()
    {
        var view = Layout.Window<T>(canvas, "Settings", WindowTransition.Right);
        var root = view.SceneObject;
        var close = Layout.Header(root, heading);
        var terms = UiKit.SecondaryButton(UiFactory.Box(root, "TermsOfUse", Layout.Top, new Vector2(0, -240), new Vector2(Layout.Column, 130)), termsLabel + "  ›");
        var card = UiFactory.Box(root, "About", Layout.Top, new Vector2(0, -420), new Vector2(Layout.Column, 260));
        UiKit.Card(card);
        // Left empty here and passed to Wire, so the window class has to supply the version text.
        var version = UiFactory.Text(UiFactory.Box(card.SceneObject, "Version", Layout.Top, new Vector2(0, -40), new Vector2(900, 60)), "", UiKit.HeadingSize, UiKit.TextPrimary);
        version.Bold = true;
        UiKit.Body(UiFactory.Box(card.SceneObject, "AboutText", Layout.Top, new Vector2(0, -120), new Vector2(900, 100)), about, null, TextAnchor.UpperLeft);
        view.Wire(terms, version, close);
        return view;
    }

    /// <summary>
    /// Creates all cells up front, so slots must be at least the number of cards the edition can
    /// save. The solenne flag decides two things: whether the empty-list guide exists and whether
    /// the items pass play data.
    /// </summary>
    public static ViewMyAR MyAR(SceneObject canvas, ArAssetManager assets, int slots, bool solenne)
    {
        var view = Layout.Window<ViewMyAR>(canvas, "MyAR", WindowTransition.Left);
        var root = view.SceneObject;
        var close = Layout.Header(root, "My AR");
        UiKit.Body(UiFactory.Box(root, "Subtitle", new Vector2(0, 1), new Vector2(60, -170), new Vector2(900, 50)), "Saved videos: tap a card to watch it again");
        var content = Layout.ScrollArea(root, 250, 230);
        // Three cells of 300 with two gaps of 50 make a row 1000 wide. With 25 cells in use there
        // are nine rows: 9 × 520 plus 8 × 40 plus the padding of 60 gives a content height of
        // 5060.
        content.SceneObject.AddComponent<GridLayout>(g =>
        {
            g.CellSize = new Vector2(300, 520);
            g.Spacing = new Vector2(50, 40);
            g.Columns = 3;
            g.PaddingTop = 20;
            g.PaddingBottom = 40;
            g.FitHeightToContent = true;
        });
        var items = new MyARItem[slots];
        for (var i = 0; i < slots; i++)
            items[i] = Item(content.SceneObject, i, assets, solenne);
        // Stays null for Mirel, so ViewMyAR has to cope with a missing guide.
        Text? guide = null;
        if (solenne)
        {
            guide = UiKit.Body(UiFactory.Box(root, "Guide", Layout.Centre, new Vector2(0, 80), new Vector2(860, 300)),
                "Nothing saved yet.\nOpen AR and point the camera at a photo card: its video is saved here the first time it plays.",
                UiKit.TextSecondary, TextAnchor.MiddleCenter);
            guide.LineSpacing = 1.2f;
        }
        view.Wire(items, close, guide, assets);
        return view;
    }

    /// <summary>
    /// Builds one cell of the My AR grid. The position given to the box is only a start value,
    /// since the grid on the parent places the cells; the size matches its CellSize.
    /// </summary>
    private static MyARItem Item(SceneObject content, int index, ArAssetManager assets, bool solenne)
    {
        var cell = UiFactory.Box(content, "Item" + index, Layout.Top, Vector2.Zero, new Vector2(300, 520));
        var background = UiFactory.Image(cell, UiKit.Surface, 24);
        var photoBox = UiFactory.Box(cell.SceneObject, "Photo", Layout.Top, new Vector2(0, -16), new Vector2(268, 400));
        var photo = UiFactory.Image(photoBox, UiKit.Raised, 16);
        // The button reacts through the cell's background, so the photo on top must not catch the
        // taps.
        photo.RaycastTarget = false;
        photo.PreserveAspect = true;
        // The width of 268 stays fixed and the height follows the picture's ratio: a 2:3 photo
        // becomes 402 high, close to the 400 of the box.
        var fitter = photoBox.SceneObject.AddComponent<RatioFitter>(f => f.Mode = RatioFitMode.WidthControlsHeight);
        var name = UiFactory.Text(UiFactory.Box(cell.SceneObject, "Name", Bottom(), new Vector2(0, 18), new Vector2(280, 60)), "", 28, UiKit.TextSecondary, TextAnchor.MiddleCenter);
        name.Wrap = false;
        var button = cell.SceneObject.AddComponent<Button>(b => b.TargetGraphic = background);
        var item = cell.SceneObject.AddComponent<MyARItem>(i =>
        {
            i.Wire(button, photo, fitter, name, assets);
            i.PassesPlayData = solenne;
        });
        // Hidden only after everything is wired, so a cell without a saved video does not show up
        // as an empty card.
        cell.SceneObject.SetActive(false);
        return item;
    }

    private static Vector2 Bottom() => Layout.Bottom;

    public static PopUpMyVideoPlay MyVideoPlay(SceneObject canvas, AppConfig config)
    {
        // The standard background is left out because the scrim below takes its place: black at 94
        // percent, so the screen underneath shows through faintly.
        var view = Layout.Window<PopUpMyVideoPlay>(canvas, "MyVideoPlay", WindowTransition.Bottom, background: false);
        var root = view.SceneObject;
        UiFactory.Image(UiFactory.Fill(root, "Scrim"), new Color(0, 0, 0, 0.94f));
        var frame = UiFactory.Box(root, "Video", Layout.Centre, new Vector2(0, -60), new Vector2(900, 1350));
        var raw = frame.SceneObject.AddComponent<RawImage>(r => r.CornerRadius = 24);
        raw.Color = Color.Black;
        // The ratio of 2:3 agrees with the starting box, as 900 / (2/3) is 1350. The fitter is
        // also handed to the window, which can set another ratio for a video of a different shape.
        var fitter = frame.SceneObject.AddComponent<RatioFitter>(f =>
        {
            f.Mode = RatioFitMode.WidthControlsHeight;
            f.AspectRatio = 2f / 3f;
        });
        var close = Layout.CloseButton(root);
        var player = root.AddComponent<VideoPlayer>(p => p.IsLooping = true);
        view.Wire(close, player, raw, fitter, config);
        return view;
    }

    public static PopUpDownloadVideo DownloadVideo(SceneObject canvas, ArAssetManager assets)
    {
        // Closing by the back button is off, and the two buttons are in the hidden failure group,
        // so the layout offers no control for leaving while that group is hidden.
        var view = Layout.Window<PopUpDownloadVideo>(canvas, "DownloadVideo", WindowTransition.Bottom, background: false, settings: w => w.CloseOnBackButton = false);
        var root = view.SceneObject;
        UiFactory.Image(UiFactory.Fill(root, "Scrim"), UiKit.Background);
        var card = UiFactory.Box(root, "Card", Layout.Centre, Vector2.Zero, new Vector2(900, 560));
        UiKit.Card(card);
        var title = UiFactory.Text(UiFactory.Box(card.SceneObject, "Title", Layout.Top, new Vector2(0, -60), new Vector2(780, 70)), "Saving the video", UiKit.HeadingSize, UiKit.TextPrimary, TextAnchor.MiddleCenter);
        title.Bold = true;
        var status = UiKit.Body(UiFactory.Box(card.SceneObject, "Status", Layout.Top, new Vector2(0, -150), new Vector2(780, 120)), "", UiKit.TextSecondary, TextAnchor.MiddleCenter);
        var slider = UiKit.Slider(UiFactory.Box(card.SceneObject, "Progress", Layout.Top, new Vector2(0, -300), new Vector2(760, 60)));
        // The slider only displays progress, so dragging is turned off.
        slider.Interactable = false;
        // This group fills the card and holds both buttons, so the window shows or hides them with
        // a single switch. On the 900 wide card Close covers 60 to 430 and Retry 470 to 840.
        var failed = UiFactory.Fill(card.SceneObject, "Failed").SceneObject;
        var close = UiKit.SecondaryButton(UiFactory.Box(failed, "Close", new Vector2(0, 0), new Vector2(60, 50), new Vector2(370, UiKit.ControlHeight)), "Close");
        var retry = UiKit.PrimaryButton(UiFactory.Box(failed, "Retry", new Vector2(1, 0), new Vector2(-60, 50), new Vector2(370, UiKit.ControlHeight)), "Try again");
        failed.SetActive(false);
        view.Wire(slider, assets, status, failed, retry, close);
        return view;
    }

    /// <summary>
    /// A static page: the artist's name is set into the banner once, and the close button is all
    /// the window class receives.
    /// </summary>
    public static ViewFarstage Farstage(SceneObject canvas, string artist)
    {
        var view = Layout.Window<ViewFarstage>(canvas, "Farstage", WindowTransition.Right);
        var root = view.SceneObject;
        var close = Layout.Header(root, "Farstage");
        var banner = UiFactory.Box(root, "Banner", Layout.Top, new Vector2(0, -230), new Vector2(Layout.Column, 560));
        UiFactory.Image(banner, Color.White, UiKit.CardRadius, Layout.Gradient(4, 64, Color.FromHex("#7C5CFF"), Color.FromHex("#1B1436")));
        var live = UiFactory.Text(UiFactory.Box(banner.SceneObject, "Live", Layout.Centre, new Vector2(0, 40), new Vector2(900, 120)), "LIVE", 120, Color.White, TextAnchor.MiddleCenter);
        live.Bold = true;
        UiFactory.Text(UiFactory.Box(banner.SceneObject, "With", Layout.Centre, new Vector2(0, -80), new Vector2(900, 60)), $"{artist} on Farstage", UiKit.HeadingSize, Color.White, TextAnchor.MiddleCenter);
        var card = UiFactory.Box(root, "Card", Layout.Top, new Vector2(0, -840), new Vector2(Layout.Column, 520));
        UiKit.Card(card);
        var text = UiKit.Body(UiFactory.Fill(card.SceneObject, "Text", 50, 40, 50, 40),
            "<b>Farstage</b> is a live-streaming stage for artists and their fans: concerts, talks and behind-the-scenes sessions, live and on demand.\n\n"
            + "Follow the artist there to hear when the next show starts.", UiKit.TextPrimary, TextAnchor.UpperLeft);
        text.LineSpacing = 1.15f;
        view.Wire(close);
        return view;
    }

    /// <summary>
    /// The cells are reused for whichever album is opened, so slots must cover the largest album.
    /// Title and description start empty for the same reason.
    /// </summary>
    public static ViewAlbumDetails AlbumDetails(SceneObject canvas, int slots)
    {
        var view = Layout.Window<ViewAlbumDetails>(canvas, "AlbumDetails", WindowTransition.Right);
        var root = view.SceneObject;
        var close = Layout.CloseButton(root);
        var title = UiFactory.Text(UiFactory.Box(root, "Title", new Vector2(0, 1), new Vector2(60, -70), new Vector2(820, 100)), "", UiKit.TitleSize, UiKit.TextPrimary);
        title.Bold = true;
        var desc = UiKit.Body(UiFactory.Box(root, "Description", new Vector2(0, 1), new Vector2(60, -180), new Vector2(960, 110)), "", null, TextAnchor.UpperLeft);
        var content = Layout.ScrollArea(root, 320, 40);
        // No spacing is set here; the grid is passed to Wire so the window can adjust it to the
        // album it shows.
        var grid = content.SceneObject.AddComponent<GridLayout>(g =>
        {
            g.CellSize = new Vector2(280, 420);
            g.Columns = 3;
            g.PaddingTop = 40;
            g.PaddingBottom = 80;
            g.CenterRows = true;
            g.FitHeightToContent = true;
        });
        var items = new AlbumItem[slots];
        for (var i = 0; i < slots; i++)
        {
            var cell = UiFactory.Box(content.SceneObject, "Photo" + i, Layout.Top, Vector2.Zero, new Vector2(280, 420));
            // The frame leaves the top of the cell free, where a framed album's rows overlap.
            var cover = UiFactory.Fill(cell.SceneObject, "Cover", 0, 0, 0, 36);
            UiFactory.Image(cover, Color.FromHex("#F4F1EA"), 12).RaycastTarget = false;
            // The photo starts 20 below the frame's top edge (56 against 36) and, at 240 in a cell
            // of 280, leaves 20 on either side. It ends at 416, which keeps 4 of the frame visible
            // below it.
            var photoBox = UiFactory.Box(cell.SceneObject, "Image", Layout.Top, new Vector2(0, -56), new Vector2(240, 360));
            var photo = UiFactory.Image(photoBox, Color.White, 10);
            photo.RaycastTarget = false;
            var fitter = photoBox.SceneObject.AddComponent<RatioFitter>(f => f.Mode = RatioFitMode.WidthControlsHeight);
            // The frame is passed as an object apart from the photo, so an item can show its
            // picture with or without it.
            items[i] = cell.SceneObject.AddComponent<AlbumItem>(a => a.Wire(photo, fitter, cover.SceneObject));
            cell.SceneObject.SetActive(false);
        }
        view.Wire(close, items, title, desc, grid);
        return view;
    }

    /// <summary>The line on a home screen that reports a loading or failed album, with Retry.</summary>
    public static void AlbumStatus(SceneObject window, SingleArtistRuntimeData data, float y)
    {
        var box = UiFactory.Box(window, "AlbumStatus", Layout.Bottom, new Vector2(0, y), new Vector2(Layout.Column, 150));
        UiFactory.Image(box, UiKit.Raised, UiKit.ControlRadius);
        // The right margin of 300 keeps the message clear of the Retry button, which takes up 240
        // plus its offset of 24.
        var message = UiKit.Body(UiFactory.Fill(box.SceneObject, "Message", 40, 10, 300, 10), "", UiKit.TextPrimary);
        message.FontSize = 30;
        var retry = UiKit.PrimaryButton(UiFactory.Box(box.SceneObject, "Retry", new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(240, 100)), "Retry");
        // The component sits on the window and not on the box it receives, so it does not go
        // inactive along with the box when that is hidden.
        window.AddComponent<AlbumStatusLine>(s => s.Wire(data, box.SceneObject, message, retry));
    }
}
