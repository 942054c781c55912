using ArCommon;
using Korvit;
using Platform.Scenes;
using Platform.Ui;

namespace AppScenes;

/// <summary>
/// The main scene of a single-artist edition ("solenne_main" at build index 1 after the splash,
/// "mirel_main" at build index 0): the application object and its services.
/// </summary>
public static class SingleArtistMainScene
{
    public const string SolenneName = "solenne_main";
    public const string MirelName = "mirel_main";

    public static void BuildSolenne(Scene scene)
    {
        Build<Solenne.APP, Solenne.RuntimeData, Solenne.MainLogic>();
        EditionWelcome.Build(UiFactory.Canvas("Canvas").SceneObject, "Solenne", [("solenne", 11)]);
    }

    public static void BuildMirel(Scene scene)
    {
        Build<Mirel.APP, Mirel.RuntimeData, Mirel.MainLogic>();
        EditionWelcome.Build(UiFactory.Canvas("Canvas").SceneObject, "Mirel", [("brannet", 7), ("lumoss", 6), ("dravik", 12)]);
    }

    private static void Build<TApp, TData, TLogic>()
        where TApp : SingleArtistApp<TApp, TData, TLogic>, new()
        where TData : Component, IEditionRuntimeData, new()
        where TLogic : Component, new()
    {
        var services = new SceneObject("APP");
        var config = services.AddComponent<AppConfig>();
        var data = services.AddComponent<TData>();
        var assets = services.AddComponent<ArAssetManager>();
        var msgCenter = services.AddComponent<MessageCenter>();
        var logic = services.AddComponent<TLogic>();
        services.AddComponent<TApp>(app => app.Wire(config, data, assets, msgCenter, logic));
        services.AddComponent<FrameRateTools>();
    }
}
