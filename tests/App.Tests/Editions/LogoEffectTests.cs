/*
 * Runs the logo animations of both editions and the Solenne splash on a headless engine and
 * samples them at chosen moments. The tests build bare scene objects, hand them to an effect
 * through `Wire`, and advance the host's clock with `Run` and `Step`. Times within a test add up,
 * so changing one run shifts every later check.
 */
using System.Numerics;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Ui;

namespace App.Tests.Editions;

public sealed class LogoEffectTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static RectBox Box(string name, SceneObject? parent = null) => new SceneObject(name, parent).AddComponent<RectBox>();

    [Fact]
    public void The_pulse_rises_for_a_second_falls_for_a_second_and_a_phase_past_two_drops_to_zero()
    {
        var holder = new SceneObject("LogoTitle");
        var logo = Box("Logo", holder).SceneObject.AddComponent<Image>();
        var caption = Box("Caption", holder).SceneObject.AddComponent<Text>();
        var effect = new SceneObject("Effect").AddComponent<Mirel.ARViewLogoEffect>(e => e.Wire(holder, logo, caption));
        holder.SetActive(false);
        // Stopping an effect that was never started must be harmless and leave the holder hidden.
        effect.StopEffect();
        Assert.False(holder.ActiveSelf);

        effect.StartEffect();
        _host.Run(0.5);
        // Halfway up the one-second rise, to one decimal.
        Assert.Equal(0.5f, logo.Color.A, 1);
        _host.Run(1.0);
        // At 1.5 s in all, halfway down the fall, the alpha is 0.5 again; reading the caption this
        // time shows that both parts share the pulse.
        Assert.Equal(0.5f, caption.Color.A, 1);
        _host.Run(0.49);
        Assert.True(effect.Phase > 1.9f);
        // From about 1.99, two steps take the phase past two. It restarts at zero rather than at
        // the remainder.
        _host.Step(2);
        Assert.True(effect.Phase < 0.05f, "past two the phase starts again at zero");

        effect.StartEffect();
        Assert.Equal(0, effect.Phase);
    }

    [Fact]
    public void The_solenne_intro_shows_the_circle_then_the_artist_letters_then_the_title_letters()
    {
        var circle = Box("Circle").SceneObject.AddComponent<Image>();
        var artist = Enumerable.Range(0, 7).Select(i => Box("A" + i)).ToArray();
        var title = Enumerable.Range(0, 5).Select(i => Box("T" + i)).ToArray();
        new SceneObject("Effects").AddComponent<Solenne.DefaultViewLogoEffects>(e => e.Wire(artist, title, circle));
        _host.Step(2);
        // Wiring alone must hide the letters, before the circle has appeared.
        Assert.All(artist.Concat(title), l => Assert.False(l.SceneObject.ActiveSelf));

        _host.Run(1.6);
        Assert.True(circle.Color.A > 0.9f);
        // Brings the total to about 3 s, between the artist letters and the title letters, which
        // are still hidden.
        _host.Run(1.4);
        // A finished turn may read as 360 or as just above 0, so a remainder below 1 degree is
        // counted as 360.
        Assert.Equal(360, circle.SceneObject.LocalEulerAngles.Z % 360 < 1 ? 360 : circle.SceneObject.LocalEulerAngles.Z, 0);
        Assert.All(artist, l => Assert.True(l.SceneObject.ActiveSelf));
        Assert.All(title, l => Assert.False(l.SceneObject.ActiveSelf));
        _host.Run(1.0);
        Assert.All(title, l => Assert.True(l.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_mirel_star_rises_falls_back_elastically_and_then_breathes()
    {
        var star = Box("Star");
        var text = Box("Text");
        var effect = new SceneObject("Effect").AddComponent<Mirel.DefaultViewLogoEffect>(e => e.Wire(star, text));
        effect.Init();
        Assert.False(star.SceneObject.ActiveSelf);
        _host.Run(0.5);
        // One step beyond the half second, so that the star has just been shown and is still
        // small.
        _host.Step();
        Assert.True(star.SceneObject.ActiveSelf);
        Assert.InRange(star.SceneObject.LocalScale.X, 0.1f, 0.5f);
        _host.Run(1.55);
        Assert.Equal(1, effect.Stage);
        Assert.Equal(700, star.AnchoredPosition.Y, 0);
        Assert.Equal(-300, text.AnchoredPosition.Y, 0);
        _host.Run(2.6);
        Assert.Equal(2, effect.Stage);
        _host.Run(0.5);
        // In the last stage the star moves only a few units around its resting place, hence a
        // narrow range instead of one value.
        Assert.InRange(star.AnchoredPosition.Y, 1, 5);
        Assert.Equal(Vector3.Zero.Z, star.SceneObject.LocalEulerAngles.Z % 360, 0);
    }

    [Fact]
    public void The_splash_drops_spins_and_loads_the_main_scene_after_about_three_and_a_half_seconds()
    {
        var loaded = new List<string>();
        _host.Engine.Scenes.Register(0, AppScenes.SolenneSplashScene.Name, AppScenes.SolenneSplashScene.Build);
        // The main scene is replaced by a builder that only notes the load, so the list shows both
        // when and how often it happened.
        _host.Engine.Scenes.Register(1, Solenne.Consts.MAIN_SCENE, _ => loaded.Add("main"));
        _host.Engine.Scenes.Load(0);
        _host.Step(2);
        var logo = _host.Engine.Scenes.Find("/Canvas/Logo")!.GetComponent<RectBox>()!;
        Assert.True(logo.AnchoredPosition.Y > 2000);
        _host.Run(2.0);
        Assert.Equal(290, logo.AnchoredPosition.Y, 0);
        // Reaches about 3.4 s, just before the load; the next 0.3 s crosses it.
        _host.Run(1.4);
        Assert.Empty(loaded);
        _host.Run(0.3);
        Assert.Equal(["main"], loaded);
    }
}
