/*
 * Draws the demonstration cards of the home window and attaches their behaviour. Each section
 * calls Card for the frame and heading, places its controls with Row, and returns the y at which
 * the next card starts. Positions are plain numbers measured down from the top, which the two
 * helpers negate for the upward y axis. Handlers keep their state in captured locals and reach
 * windows through UiManager.Current at click time. A card's height appears both in its Card call
 * and in its return value, and the two must stay equal.
 */
using System.Globalization;
using System.Numerics;
using Korvit;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Screen;
using Platform.Ui;
using Velora;

namespace AppScenes;

/// <summary>The cards of the gallery's home window, stacked from the top; each returns the y below it.</summary>
internal static class GallerySections
{
    /// <summary>
    /// Row adds this padding to x only; its y counts from the card's top edge, which is why rows
    /// start at 130, below the heading.
    /// </summary>
    private const float Pad = 48;
    private const float Gap = 36;
    private static readonly Vector2 _topLeft = new(0, 1);

    public static float Buttons(SceneObject content, float y)
    {
        var card = Card(content, "Buttons", y, 330, "Buttons");
        // Captured by the click handler below, so the count lives as long as that handler and
        // starts at 0 each time the card is built.
        var taps = 0;
        var counter = Row(card, "Counter", 262, 0, 300, 44);
        var counterText = UiKit.Body(counter, "Taps: 0");
        UiKit.PrimaryButton(Row(card, "OpenDetail", 130, 0, 440, UiKit.ControlHeight), "Open a window ›")
            .OnClick.AddListener(() => UiManager.Current?.OpenWindow(GalleryScene.DetailId, null));
        UiKit.SecondaryButton(Row(card, "CountTaps", 130, 464, 240, UiKit.ControlHeight), "Tap me")
            .OnClick.AddListener(() => counterText.Content = "Taps: " + (++taps).ToString(CultureInfo.InvariantCulture));
        // The row fills 904 exactly: 440, a gap of 24, 240, another 24, then 176 starting at 728.
        var off = Row(card, "Disabled", 130, 728, 176, UiKit.ControlHeight);
        // The group on the button's own object dims it and blocks input, so the button needs no
        // disabled state of its own.
        off.SceneObject.AddComponent<CanvasGroup>(g =>
        {
            g.Interactable = false;
            g.Alpha = 0.45f;
        });
        UiKit.SecondaryButton(off, "Off");
        return y + 330 + Gap;
    }

    public static float Choices(SceneObject content, float y)
    {
        var card = Card(content, "Choices", y, 360, "Toggles");
        var group = card.AddComponent<ToggleGroup>(g => g.AllowSwitchOff = true);
        string[] chips = ["Cards", "Combos", "Videos"];
        // Only the first chip starts on. A step of 230 with a width of 210 leaves 20 between
        // chips.
        for (var i = 0; i < chips.Length; i++)
            UiKit.Chip(Row(card, "Chip" + chips[i], 130, i * 230, 210, 88), chips[i], group).IsOn = i == 0;
        UiKit.Body(Row(card, "SwitchLabel", 250, 0, 600, 80), "Low-quality videos", UiKit.TextPrimary);
        // Subtracting the width from 904 lines the switch up with the right end of the rows.
        UiKit.Switch(Row(card, "Switch", 250, 904 - 150, 150, 84));
        return y + 360 + Gap;
    }

    public static float Inputs(SceneObject content, float y)
    {
        var card = Card(content, "Inputs", y, 520, "Slider and text");
        var value = UiKit.Body(Row(card, "Value", 130, 0, 904, 50), "Volume 40");
        var slider = UiKit.Slider(Row(card, "Slider", 190, 0, 904, 80));
        // The range is set before the value so that 40 already lies inside it. The listener is
        // added last, so the label's initial \"Volume 40\" is written by hand and must match the
        // starting value.
        slider.MaxValue = 100;
        slider.WholeNumbers = true;
        slider.Value = 40;
        slider.OnValueChanged.AddListener(v => value.Content = "Volume " + v.ToString(CultureInfo.InvariantCulture));
        var input = UiKit.TextField(Row(card, "Search", 300, 0, 904, UiKit.ControlHeight), "아티스트 또는 앨범 검색");
        var echo = UiKit.Body(Row(card, "Echo", 430, 0, 904, 50), "Type something: Hangul works too");
        // Clearing the field brings the hint back, so the echo line is not left with an empty
        // quotation.
        input.OnValueChanged.AddListener(text => echo.Content = text.Length == 0 ? "Type something: Hangul works too" : "You typed: " + text);
        return y + 520 + Gap;
    }

    public static float Pictures(SceneObject content, float y)
    {
        var card = Card(content, "Pictures", y, 560, "Pictures and fills");
        // 140 × 200 has the same 0.7 ratio as the fitter below, so the picture is not stretched.
        var art = GalleryScene.Artwork(140, 200, Color.FromHex("#7C5CFF"), Color.FromHex("#FF7AA8"));
        // Height is 0 because the fitter derives it from the width: 190 / 0.7 is about 271.
        var picture = Row(card, "Rounded", 130, 0, 190, 0);
        UiFactory.Image(picture, Color.White, 28, art);
        picture.SceneObject.AddComponent<RatioFitter>(f =>
        {
            f.Mode = RatioFitMode.WidthControlsHeight;
            f.AspectRatio = 0.7f;
        });
        var raw = Row(card, "Raw", 130, 250, 200, 200);
        var rawImage = raw.SceneObject.AddComponent<RawImage>();
        rawImage.Texture = GalleryScene.Artwork(96, 96, Color.FromHex("#2B3A67"), Color.FromHex("#41D1C6"));
        // Half of the 200-wide box, which turns the square picture into a circle.
        rawImage.CornerRadius = 100;

        var gauge = Row(card, "Radial", 130, 510, 200, 200);
        UiFactory.Image(gauge, UiKit.Raised, 100).RaycastTarget = false;
        // The ring is a partly filled disc with a smaller disc in the card's colour on top: 200
        // against 150 leaves a band 25 thick.
        var ring = UiFactory.Image(UiFactory.Fill(gauge.SceneObject, "Fill"), UiKit.Accent, 100);
        ring.FillMethod = ImageFill.Radial360;
        ring.FillOrigin = 2;
        // The \"70%\" label is fixed text, so it has to be changed together with this amount.
        ring.FillAmount = 0.7f;
        var hole = UiFactory.Box(gauge.SceneObject, "Hole", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 150));
        UiFactory.Image(hole, UiKit.Surface, 75);
        UiFactory.Text(UiFactory.Fill(hole.SceneObject, "Label"), "70%", 40, UiKit.TextPrimary, TextAnchor.MiddleCenter).Bold = true;

        var vertical = Row(card, "Vertical", 130, 740, 60, 200);
        UiFactory.Image(vertical, UiKit.Raised, 30);
        var up = UiFactory.Image(UiFactory.Fill(vertical.SceneObject, "Fill"), UiKit.Accent, 30);
        up.FillMethod = ImageFill.Vertical;
        up.FillAmount = 0.45f;
        var avatars = Row(card, "Avatars", 130, 830, 74, 200);
        avatars.SceneObject.AddComponent<GridLayout>(g =>
        {
            g.CellSize = new Vector2(74, 74);
            // Negative spacing overlaps the avatars: each starts 74 - 36 = 38 below the one
            // before, so three take up 150 of the 200 available.
            g.Spacing = new Vector2(0, -36);
            g.Columns = 1;
        });
        string[] colours = ["#FF7AA8", "#41D1C6", "#FFC65C"];
        // The avatars get no position of their own, since the grid on their parent lays them out.
        foreach (var hex in colours)
            UiFactory.Image(new SceneObject("Avatar", avatars.SceneObject).AddComponent<RectBox>(), Color.FromHex(hex), 37);

        UiKit.Body(Row(card, "ProgressLabel", 410, 0, 600, 44), "Downloading… 65%");
        var bar = Row(card, "Progress", 470, 0, 904, 24);
        UiFactory.Image(bar, UiKit.Raised, 12);
        var fill = UiFactory.Image(UiFactory.Fill(bar.SceneObject, "Fill"), UiKit.Accent, 12);
        fill.FillMethod = ImageFill.Horizontal;
        fill.FillAmount = 0.65f;
        return y + 560 + Gap;
    }

    public static float Windows(SceneObject content, float y, AlertToast toast)
    {
        // Array order is button order. The Yes/No entry opens its popup with no argument and then
        // supplies text and callbacks through Init; if the manager is missing or the window is not
        // a PopupBasic, Init is skipped.
        var card = Card(content, "Windows", y, 700, "Windows and popups");
        (string Label, Action Run)[] actions =
        [
            ("Popup · OK", () => UiManager.Current?.OpenWindow(GalleryScene.PopupId, "한 개의 버튼이 있는 팝업입니다.\nOK closes it.")),
            ("Popup · Yes/No", () => (UiManager.Current?.OpenWindow(GalleryScene.PopupYesNoId, null) as PopupBasic)?
                .Init("<b>Solenne</b> 을 다운로드하려는 것이 맞습니까?", () => toast.ShowToast("다운로드를 시작합니다", 1.5f), null)),
            ("Alert", () => OpenAlert()),
            ("Toast", () => toast.ShowToast("저장되었습니다 · Saved", 2f)),
            ("Loading 2 s", () => ShowLoadingFor(18001, transparent: false)),
            ("Invisible blocker", () => ShowLoadingFor(18004, transparent: true)),
            ("Rotate screen", () => Rotate()),
            ("Next window ›", () => UiManager.Current?.OpenWindow(GalleryScene.DetailId, null)),
        ];
        // Two buttons per row: integer division picks the row and the remainder the column. Index
        // 5 gives row 2 and column 1, so y = 130 + 272 = 402 and x = 464.
        for (var i = 0; i < actions.Length; i++)
        {
            var (label, run) = actions[i];
            var button = UiKit.SecondaryButton(Row(card, "Action" + i, 130 + i / 2 * 136, i % 2 * 464, 440, UiKit.ControlHeight), label);
            button.OnClick.AddListener(run);
        }
        return y + 700 + Gap;
    }

    public static float Widgets(SceneObject content, float y)
    {
        var card = Card(content, "Widgets", y, 330, "Timers");
        var countdown = Row(card, "Countdown", 130, 0, 120, 120);
        UiFactory.Image(countdown, UiKit.Raised, 60);
        var number = UiFactory.Text(UiFactory.Fill(countdown.SceneObject, "Number"), "5", 56, UiKit.Accent, TextAnchor.MiddleCenter);
        number.Bold = true;
        var counter = number.SceneObject.AddComponent<CountdownText>();
        var gaugeBox = Row(card, "Gauge", 175, 160, 500, 24);
        UiFactory.Image(gaugeBox, UiKit.Raised, 12);
        var gauge = UiFactory.Image(UiFactory.Fill(gaugeBox.SceneObject, "Fill"), UiKit.Accent, 12);
        gauge.FillMethod = ImageFill.Horizontal;
        var timer = gaugeBox.SceneObject.AddComponent<TimerGauge>(t => t.GaugeImage = gauge);
        UiKit.PrimaryButton(Row(card, "Start", 130, 704, 200, UiKit.ControlHeight), "Start").OnClick.AddListener(() =>
        {
            // Both timers get the same 5 so that number and bar run together; the \"5\" shown
            // before the start is fixed text and should match.
            counter.StartCountDown(5);
            timer.SetActive(5f);
        });
        return y + 330 + Gap;
    }

    private static void OpenAlert()
    {
        // The text is set only if the manager exists and returns an AlertWindow. Both buttons just
        // pop the window; nothing is deleted.
        if (UiManager.Current?.OpenWindow(GalleryScene.AlertId, null) is AlertWindow alert)
            alert.SetMessage("Delete this card?", "The video is removed from this computer; you can download it again later.",
                () => UiManager.Current?.PopWindow(), () => UiManager.Current?.PopWindow());
    }

    private static void ShowLoadingFor(int id, bool transparent)
    {
        // The id passed here must be the one passed to HideLoading, and the two callers use
        // different ids. The manager is looked up again after two seconds because the current one
        // may have changed by then.
        var loading = UiManager.Current?.ShowLoading(id);
        if (transparent)
            loading?.SetTransparent();
        GalleryScene.CurrentEngine.Tweens.DelayedCall(2f, () => UiManager.Current?.HideLoading(id));
    }

    private static void Rotate()
    {
        var screen = GalleryScene.CurrentEngine.Screen;
        // Any orientation other than Portrait goes back to Portrait, so repeated clicks alternate
        // between two states.
        screen.Orientation = screen.Orientation == ScreenOrientation.Portrait ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
    }

    /// <summary>A rounded card in the column, with its heading.</summary>
    private static SceneObject Card(SceneObject content, string name, float y, float height, string heading)
    {
        var box = UiFactory.Box(content, name, _topLeft, new Vector2(0, -y), new Vector2(GalleryScene.ColumnWidth, height));
        UiKit.Card(box);
        UiKit.Heading(box.SceneObject, heading, _topLeft, new Vector2(Pad, -Pad), 904);
        return box.SceneObject;
    }

    /// <summary>A child of a card at (x, y) from its inner top-left corner.</summary>
    private static RectBox Row(SceneObject card, string name, float y, float x, float width, float height) =>
        UiFactory.Box(card, name, _topLeft, new Vector2(Pad + x, -y), new Vector2(width, height));
}
