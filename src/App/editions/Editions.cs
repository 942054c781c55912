/*
 * Pairs each command-line name with a start scene and a callback that registers the edition's
 * scenes by index; Find picks an edition by name, and no scene is registered until a caller runs
 * that callback.
 */
using AppScenes;

namespace Velora;

/// <summary>The three editions the program can run, by their command-line names.</summary>
public static class Editions
{
    public static IReadOnlyList<Edition> All { get; } =
    [
        new("velora", "Velora", VeloraMenuScene.Name, (scenes, settings) =>
        {
            scenes.Register(0, VeloraMenuScene.Name, scene => VeloraMenuScene.Build(scene, settings));
            scenes.Register(VeloraArScene.BuildIndex, VeloraArScene.Name, VeloraArScene.Build);
        }),
        new("solenne", "Solenne", SolenneSplashScene.Name, (scenes, settings) =>
        {
            // This scene's builder gets no settings; only the main scene's lambda captures them.
            scenes.Register(0, SolenneSplashScene.Name, SolenneSplashScene.Build);
            scenes.Register(1, SingleArtistMainScene.SolenneName, scene => SingleArtistMainScene.BuildSolenne(scene, settings));
        }),
        new("mirel", "Mirel", SingleArtistMainScene.MirelName, (scenes, settings) =>
        {
            scenes.Register(0, SingleArtistMainScene.MirelName, scene => SingleArtistMainScene.BuildMirel(scene, settings));
        }),
    ];

    /// <summary>
    /// Matching is exact and case-sensitive: "velora" is found, "Velora" gives null.
    /// </summary>
    public static Edition? Find(string name) => All.FirstOrDefault(e => e.Name == name);
}
