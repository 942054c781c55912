using AppScenes;

namespace Velora;

/// <summary>The three editions the program can run, by their command-line names.</summary>
public static class Editions
{
    public static IReadOnlyList<Edition> All { get; } =
    [
        new("velora", "Velora", VeloraMenuScene.Name, scenes =>
        {
            scenes.Register(0, VeloraMenuScene.Name, VeloraMenuScene.Build);
        }),
        new("solenne", "Solenne", SolenneMainScene.Name, scenes =>
        {
            scenes.Register(1, SolenneMainScene.Name, SolenneMainScene.Build);
        }),
        new("mirel", "Mirel", MirelMainScene.Name, scenes =>
        {
            scenes.Register(0, MirelMainScene.Name, MirelMainScene.Build);
        }),
    ];

    public static Edition? Find(string name) => All.FirstOrDefault(e => e.Name == name);
}
