using System.Numerics;
using Korvit;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;
using Velora;

namespace AppScenes;

/// <summary>The gallery's popups, alert, toast and loading overlay.</summary>
public static partial class GalleryScene
{
    private static readonly Vector2 _centre = new(0.5f, 0.5f);

    private static PopupBasic BuildPopup(SceneObject canvas, string name, bool twoButtons)
    {
        Button? ok = null, cancel = null;
        Text? message = null;
        var root = UiFactory.Fill(canvas, name);
        UiFactory.Image(UiFactory.Fill(root.SceneObject, "Scrim"), UiKit.Scrim);
        var card = UiFactory.Box(root.SceneObject, "Card", _centre, Vector2.Zero, new Vector2(860, 540));
        UiKit.Card(card);
        message = UiKit.Body(UiFactory.Fill(card.SceneObject, "Message", 56, 190, 56, 60), "", UiKit.TextPrimary, TextAnchor.MiddleCenter);
        message.FontSize = 38;
        if (twoButtons)
        {
            cancel = UiKit.SecondaryButton(UiFactory.Box(card.SceneObject, "Cancel", new Vector2(0, 0), new Vector2(56, 56), new Vector2(354, UiKit.ControlHeight)), "취소");
            ok = UiKit.PrimaryButton(UiFactory.Box(card.SceneObject, "Ok", new Vector2(1, 0), new Vector2(-56, 56), new Vector2(354, UiKit.ControlHeight)), "확인");
        }
        else
            ok = UiKit.PrimaryButton(UiFactory.Box(card.SceneObject, "Ok", new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(748, UiKit.ControlHeight)), "OK");
        return root.SceneObject.AddComponent<PopupBasic>(p =>
        {
            p.WindowName = name;
            p.IsModalView = true;
            p.TransitionIn = WindowTransition.Bottom;
            p.TransitionOut = WindowTransition.Bottom;
            p.Message = message;
            p.OkButton = ok;
            p.CancelButton = cancel;
        });
    }

    private static AlertWindow BuildAlert(SceneObject canvas)
    {
        var root = UiFactory.Fill(canvas, "AlertWindow");
        UiFactory.Image(UiFactory.Fill(root.SceneObject, "Scrim"), UiKit.Scrim);
        var card = UiFactory.Box(root.SceneObject, "Card", _centre, Vector2.Zero, new Vector2(860, 600));
        UiKit.Card(card);
        var title = UiFactory.Text(UiFactory.Box(card.SceneObject, "Title", new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(748, 70)),
            "", 46, UiKit.TextPrimary, TextAnchor.MiddleCenter);
        title.Bold = true;
        var message = UiKit.Body(UiFactory.Fill(card.SceneObject, "Message", 56, 190, 56, 140), "", null, TextAnchor.MiddleCenter);
        var twoButtons = UiFactory.Fill(card.SceneObject, "TwoButtons");
        var no = UiKit.SecondaryButton(UiFactory.Box(twoButtons.SceneObject, "No", new Vector2(0, 0), new Vector2(56, 56), new Vector2(354, UiKit.ControlHeight)), "No");
        var yes = UiKit.PrimaryButton(UiFactory.Box(twoButtons.SceneObject, "Yes", new Vector2(1, 0), new Vector2(-56, 56), new Vector2(354, UiKit.ControlHeight)), "Yes");
        var alert = root.SceneObject.AddComponent<AlertWindow>(a =>
        {
            a.WindowName = "AlertWindow";
            a.IsModalView = true;
            a.AlertType = AlertViewType.TwoButtonStyle;
            a.Title = title;
            a.Message = message;
            a.TwoButtonMode = twoButtons.SceneObject;
            a.YesButton = yes;
            a.NoButton = no;
        });
        return alert;
    }

    private static AlertToast BuildToast(SceneObject overlay)
    {
        var box = UiFactory.Box(overlay, "Toast", new Vector2(0.5f, 0), new Vector2(0, 180), new Vector2(760, 110));
        var background = UiFactory.Image(box, UiKit.Raised, 55);
        background.RaycastTarget = false;
        var text = UiFactory.Text(UiFactory.Fill(box.SceneObject, "Message", 40, 0, 40, 0), "", 36, UiKit.TextPrimary, TextAnchor.MiddleCenter);
        var toast = box.SceneObject.AddComponent<AlertToast>(t => t.MessageText = text);
        box.SceneObject.SetActive(false);
        return toast;
    }

    private static LoadingWindow BuildLoading(SceneObject overlay)
    {
        var root = UiFactory.Fill(overlay, "Loading");
        var background = UiFactory.Image(UiFactory.Fill(root.SceneObject, "Background"), UiKit.Scrim);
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
            l.BackgroundColor = UiKit.Scrim;
        });
        root.SceneObject.SetActive(false);
        return loading;
    }
}
