/*
 * Builds the Mirel home screen and album shop from code. Each method opens a window on the given
 * canvas, fills its root with boxes, texts and buttons, and last hands the controls to the
 * window's Wire method, so the behaviour lives in the window classes. The shop reads the album
 * list once, while it is built, so PhotoSprites must be set before the call.
 */
using System.Numerics;
using ArCommon;
using Korvit;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

namespace AppScenes;

/// <summary>The Mirel home screen with its star logo, and the album shop.</summary>
internal static class MirelViews
{
    public static Mirel.ViewDefaultView DefaultView(SceneObject canvas, SingleArtistRuntimeData data)
    {
        var view = Layout.Window<Mirel.ViewDefaultView>(canvas, "DefaultView", WindowTransition.Left);
        var root = view.SceneObject;
        Layout.Glow(root, Color.FromHex("#3A2A12"));
        var close = Layout.CloseButton(root);
        // Star and text hang side by side under this small holder, so they share its position
        // while the logo effect gets each one separately. The text's -300 counts from the holder,
        // which puts it 200 below the centre of the window.
        var holder = UiFactory.Box(root, "LogoHolder", Layout.Centre, new Vector2(0, 100), new Vector2(10, 10));
        var star = UiFactory.Box(holder.SceneObject, "Star", Layout.Centre, Vector2.Zero, new Vector2(360, 360));
        UiFactory.Image(star, Color.FromHex("#FFC857"), 0, Layout.Star(256)).RaycastTarget = false;
        var text = UiFactory.Box(holder.SceneObject, "Text", Layout.Centre, new Vector2(0, -300), new Vector2(900, 220));
        var name = UiFactory.Text(UiFactory.Box(text.SceneObject, "Name", Layout.Top, Vector2.Zero, new Vector2(900, 130)), "MIREL", 120, UiKit.TextPrimary, TextAnchor.MiddleCenter);
        name.Bold = true;
        UiFactory.Text(UiFactory.Box(text.SceneObject, "Caption", Layout.Bottom, Vector2.Zero, new Vector2(900, 70)), "three albums · 25 photo cards", UiKit.BodySize, UiKit.TextSecondary, TextAnchor.MiddleCenter);
        var effect = root.AddComponent<Mirel.DefaultViewLogoEffect>(e => e.Wire(star, text));
        SharedViews.AlbumStatus(root, data, BottomBars.Height + 40);
        view.Wire(close, effect);
        return view;
    }

    public static ViewARShop Shop(SceneObject canvas, ArAssetManager assets)
    {
        var view = Layout.Window<ViewARShop>(canvas, "ARShop", WindowTransition.Right);
        var root = view.SceneObject;
        var close = Layout.Header(root, "Albums");
        UiKit.Body(UiFactory.Box(root, "Subtitle", new Vector2(0, 1), new Vector2(60, -170), new Vector2(900, 50)), "Tap an album to see its photo cards");
        var y = -260f;
        // Rows are 400 high and 440 apart, which leaves a gap of 40: three albums start at -260,
        // -700 and -1140. They sit on the root without a scroll area.
        for (var i = 0; i < assets.PhotoSprites.Count; i++)
        {
            var album = assets.PhotoSprites[i];
            var entry = UiFactory.Box(root, "Album" + i, Layout.Top, new Vector2(0, y), new Vector2(Layout.Column, 400));
            var background = UiKit.Card(entry);
            var cover = UiFactory.Box(entry.SceneObject, "Cover", new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(227, 340));
            // An album with no images gets a null picture here instead of an index error.
            UiFactory.Image(cover, Color.White, 16, album.sprites.Length > 0 ? album.sprites[0] : null).RaycastTarget = false;
            var title = UiFactory.Text(UiFactory.Box(entry.SceneObject, "Title", new Vector2(0, 1), new Vector2(300, -60), new Vector2(660, 70)), album.title, UiKit.HeadingSize, UiKit.TextPrimary);
            title.Bold = true;
            UiKit.Body(UiFactory.Box(entry.SceneObject, "Description", new Vector2(0, 1), new Vector2(300, -140), new Vector2(660, 150)), album.albumDesc, null, TextAnchor.UpperLeft);
            UiKit.Body(UiFactory.Box(entry.SceneObject, "Count", new Vector2(0, 0), new Vector2(300, 40), new Vector2(660, 50)), $"{album.sprites.Length} cards  ›", UiKit.Accent);
            var button = entry.SceneObject.AddComponent<Button>(b => b.TargetGraphic = background);
            // A for loop shares one i between its lambdas, so each row captures its own copy. The
            // index is the album's position in PhotoSprites.
            var index = i;
            entry.SceneObject.AddComponent<Mirel.ARShopAlbumItem>(a => a.Wire(button, index));
            y -= 440;
        }
        view.Wire(close);
        return view;
    }
}
