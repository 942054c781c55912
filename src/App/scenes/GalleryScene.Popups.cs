/*
 * Assembles the alert as an object tree: a scrim over the whole canvas, a fixed-size card above
 * it, and the title, message and button pair inside the card. The finished parts are handed to an
 * AlertWindow on the root, which Build registers under AlertId. Title and message start empty,
 * since their text arrives through SetMessage after the window is opened.
 */
using System.Numerics;
using Korvit;
using Platform.Scenes;
using Platform.Ui;

namespace AppScenes;

/// <summary>The gallery's alert (its popups, toast and loading overlay are the standard ones).</summary>
public static partial class GalleryScene
{
    private static readonly Vector2 _centre = new(0.5f, 0.5f);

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
        // One parent holds both buttons so that TwoButtonMode can refer to the pair as a single
        // object.
        var twoButtons = UiFactory.Fill(card.SceneObject, "TwoButtons");
        // Each button is 354 wide because the 860 card loses 56 at either side and 40 between the
        // two.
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

}
