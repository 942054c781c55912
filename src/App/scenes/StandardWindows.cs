using System.Numerics;
using Korvit;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;
using Velora;

namespace AppScenes;

/// <summary>The popups, alert, toast and loading overlay every scene builds the same way, in the app's look.</summary>
public static class StandardWindows
{
    private static readonly Vector2 _centre = new(0.5f, 0.5f);

    /// <summary>A modal message popup that slides up from the bottom; OK alone or cancel and OK.</summary>
    public static PopupBasic Popup(SceneObject canvas, string name, bool twoButtons, string ok = "확인", string cancel = "취소")
    {
        Button? okButton, cancelButton = null;
        var root = UiFactory.Fill(canvas, name);
        UiFactory.Image(UiFactory.Fill(root.SceneObject, "Scrim"), UiKit.Scrim);
        var card = UiFactory.Box(root.SceneObject, "Card", _centre, Vector2.Zero, new Vector2(860, 540));
        UiKit.Card(card);
        var message = UiKit.Body(UiFactory.Fill(card.SceneObject, "Message", 56, 190, 56, 60), "", UiKit.TextPrimary, TextAnchor.MiddleCenter);
        message.FontSize = 38;
        if (twoButtons)
        {
            cancelButton = UiKit.SecondaryButton(UiFactory.Box(card.SceneObject, "Cancel", new Vector2(0, 0), new Vector2(56, 56), new Vector2(354, UiKit.ControlHeight)), cancel);
            okButton = UiKit.PrimaryButton(UiFactory.Box(card.SceneObject, "Ok", new Vector2(1, 0), new Vector2(-56, 56), new Vector2(354, UiKit.ControlHeight)), ok);
        }
        else
            okButton = UiKit.PrimaryButton(UiFactory.Box(card.SceneObject, "Ok", new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(748, UiKit.ControlHeight)), ok);
        return root.SceneObject.AddComponent<PopupBasic>(p =>
        {
            p.WindowName = name;
            p.IsModalView = true;
            p.TransitionIn = WindowTransition.Bottom;
            p.TransitionOut = WindowTransition.Bottom;
            p.Message = message;
            p.OkButton = okButton;
            p.CancelButton = cancelButton;
        });
    }

    /// <summary>A pill near the bottom of the overlay canvas, hidden until a message is shown.</summary>
    public static AlertToast Toast(SceneObject overlay)
    {
        var box = UiFactory.Box(overlay, "Toast", new Vector2(0.5f, 0), new Vector2(0, 180), new Vector2(900, 130));
        var background = UiFactory.Image(box, UiKit.Raised, 65);
        background.RaycastTarget = false;
        var text = UiFactory.Text(UiFactory.Fill(box.SceneObject, "Message", 44, 0, 44, 0), "", 34, UiKit.TextPrimary, TextAnchor.MiddleCenter);
        var toast = box.SceneObject.AddComponent<AlertToast>(t => t.MessageText = text);
        box.SceneObject.SetActive(false);
        return toast;
    }

    /// <summary>
    /// The scene's loading overlay: a scrim that swallows taps and a ring of fading dots that turns.
    /// A lighter <paramref name="scrim"/> lets progress shown on the page below stay readable.
    /// </summary>
    public static LoadingWindow Loading(SceneObject overlay, Color? scrim = null)
    {
        var root = UiFactory.Fill(overlay, "Loading");
        var shade = scrim ?? UiKit.Scrim;
        var background = UiFactory.Image(UiFactory.Fill(root.SceneObject, "Background"), shade);
        var spinner = UiFactory.Box(root.SceneObject, "Spinner", _centre, Vector2.Zero, new Vector2(150, 150));
        var spinnerImage = UiFactory.Image(spinner, Color.Clear);
        spinnerImage.RaycastTarget = false;
        const int Dots = 10;
        for (var i = 0; i < Dots; i++)
        {
            var angle = MathF.PI / 2 + i * MathF.Tau / Dots;
            var dot = UiFactory.Box(spinner.SceneObject, "Dot" + i, _centre, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 62, new Vector2(24, 24));
            var image = UiFactory.Image(dot, UiKit.Accent.WithAlpha(1f - 0.85f * i / Dots), 12);
            image.RaycastTarget = false;
        }
        var loading = root.SceneObject.AddComponent<LoadingWindow>(l =>
        {
            l.WindowName = "Loading";
            l.Background = background;
            l.Spinner = spinnerImage;
            l.BackgroundColor = shade;
        });
        root.SceneObject.SetActive(false);
        return loading;
    }
}
