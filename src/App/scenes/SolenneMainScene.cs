using ArCommon;
using Korvit;
using Platform.Scenes;
using Solenne;

namespace AppScenes;

/// <summary>The Solenne edition's main scene (build index 1, after the splash): the application object and its services.</summary>
public static class SolenneMainScene
{
    public const string Name = "solenne_main";

    public static void Build(Scene scene)
    {
        var services = new SceneObject("APP");
        var config = services.AddComponent<AppConfig>();
        var data = services.AddComponent<RuntimeData>();
        var assets = services.AddComponent<ArAssetManager>();
        var msgCenter = services.AddComponent<MessageCenter>();
        var logic = services.AddComponent<MainLogic>();
        services.AddComponent<Solenne.APP>(app => app.Wire(config, data, assets, msgCenter, logic));
        services.AddComponent<FrameRateTools>();
    }
}
