/*
 * Puts the Mirel edition's services on a single APP object and connects five of them through the
 * APP component.
 */
using ArCommon;
using Korvit;
using Platform.Scenes;
using Mirel;

namespace AppScenes;

/// <summary>The Mirel edition's main scene (build index 0): the application object and its services.</summary>
public static class MirelMainScene
{
    public const string Name = "mirel_main";

    public static void Build(Scene scene)
    {
        var services = new SceneObject("APP");
        var config = services.AddComponent<AppConfig>();
        var data = services.AddComponent<RuntimeData>();
        var assets = services.AddComponent<ArAssetManager>();
        var msgCenter = services.AddComponent<MessageCenter>();
        var logic = services.AddComponent<MainLogic>();
        // Wire takes the instances created above, so they have to be added first; FrameRateTools
        // is not passed to it.
        services.AddComponent<Mirel.APP>(app => app.Wire(config, data, assets, msgCenter, logic));
        services.AddComponent<FrameRateTools>();
    }
}
