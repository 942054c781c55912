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
        }),
        new("solenne", "Solenne", SingleArtistMainScene.SolenneName, (scenes, _) =>
        {
            scenes.Register(1, SingleArtistMainScene.SolenneName, SingleArtistMainScene.BuildSolenne);
        }),
        new("mirel", "Mirel", SingleArtistMainScene.MirelName, (scenes, _) =>
        {
            scenes.Register(0, SingleArtistMainScene.MirelName, SingleArtistMainScene.BuildMirel);
        }),
    ];

    public static Edition? Find(string name) => All.FirstOrDefault(e => e.Name == name);
}
