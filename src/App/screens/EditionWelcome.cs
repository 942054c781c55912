using System.Numerics;
using Korvit;
using Platform.Scenes;
using Platform.Ui;

namespace ArCommon;

/// <summary>
/// The first screen of a single-artist edition until its own views are built: the edition's name,
/// its albums and how many cards each holds, and a plain word on what is still to come.
/// </summary>
public static class EditionWelcome
{
    private const float ColumnWidth = 1000;
    private static readonly Vector2 Top = new(0.5f, 1);

    public static void Build(SceneObject canvas, string title, IReadOnlyList<(string Album, int Cards)> albums)
    {
        var root = UiFactory.Fill(canvas, "EditionWelcome").SceneObject;
        UiFactory.Image(UiFactory.Fill(root, "Background"), UiKit.Background);
        var heading = UiFactory.Text(UiFactory.Box(root, "Title", Top, new Vector2(0, -80), new Vector2(ColumnWidth, 90)), title, UiKit.TitleSize, UiKit.TextPrimary);
        heading.Bold = true;
        UiKit.Body(UiFactory.Box(root, "Subtitle", Top, new Vector2(0, -170), new Vector2(ColumnWidth, 50)), "Photo cards that come alive");

        var y = -290f;
        foreach (var (album, cards) in albums)
        {
            var card = UiFactory.Box(root, album, Top, new Vector2(0, y), new Vector2(ColumnWidth, 150));
            UiKit.Card(card);
            var name = UiFactory.Text(UiFactory.Box(card.SceneObject, "Album", new Vector2(0.5f, 0.5f), new Vector2(-150, 0), new Vector2(640, 60)), album, UiKit.HeadingSize, UiKit.TextPrimary);
            name.Bold = true;
            UiKit.Body(UiFactory.Box(card.SceneObject, "Cards", new Vector2(0.5f, 0.5f), new Vector2(330, 0), new Vector2(240, 60)), $"{cards} cards", UiKit.Accent, TextAnchor.MiddleRight);
            y -= 180;
        }
        UiKit.Body(UiFactory.Box(root, "Note", Top, new Vector2(0, y - 40), new Vector2(ColumnWidth, 140)),
            "The AR view, the saved videos and the album views of this edition are not built yet; its start-up runs and logs to the console.");
    }
}
