/*
 * Builds the splash screen: a background with a glow, a round logo drawn from two discs and a
 * letter, and the edition's name with a caption. The layout is static; the Splash component added
 * last receives the logo and takes over from there.
 */
using System.Numerics;
using Korvit;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

namespace AppScenes;

/// <summary>The Solenne splash (build index 0): the logo drops, spins and hands over to the main scene.</summary>
public static class SolenneSplashScene
{
    public const string Name = "solenne_splash";

    public static void Build(Scene scene)
    {
        var canvas = UiFactory.Canvas("Canvas").SceneObject;
        UiFactory.Image(UiFactory.Fill(canvas, "Background"), UiKit.Background).RaycastTarget = false;
        Layout.Glow(canvas, Color.FromHex("#2A1F4D"), fadeEnd: 1f);
        // The start position comes from the Splash class, so the logo is laid out where its
        // movement begins.
        var logo = UiFactory.Box(canvas, "Logo", Layout.Centre, Solenne.Splash.START_POINT, new Vector2(420, 420));
        UiFactory.Image(logo, UiKit.Accent, 210).RaycastTarget = false;
        // Inset by 24 on each side, the inner disc is 372 wide with a radius of 186, which leaves
        // a ring 24 thick.
        UiFactory.Image(UiFactory.Fill(logo.SceneObject, "Inner", 24, 24, 24, 24), UiKit.Background, 186).RaycastTarget = false;
        var mark = UiFactory.Text(UiFactory.Fill(logo.SceneObject, "Mark"), "S", 210, UiKit.TextPrimary, TextAnchor.MiddleCenter);
        mark.Bold = true;
        var name = UiFactory.Text(UiFactory.Box(canvas, "Name", Layout.Centre, new Vector2(0, -80), new Vector2(900, 130)), "SOLENNE", 104, UiKit.TextPrimary, TextAnchor.MiddleCenter);
        name.Bold = true;
        UiFactory.Text(UiFactory.Box(canvas, "Caption", Layout.Centre, new Vector2(0, -190), new Vector2(900, 60)), "photo cards that come alive", UiKit.BodySize, UiKit.TextSecondary, TextAnchor.MiddleCenter);
        canvas.AddComponent<Solenne.Splash>(s => s.Wire(logo));
    }
}
