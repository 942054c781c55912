using Korvit;
using Platform.Scenes;
using Platform.Ui;
using Velora;

namespace AppScenes;

/// <summary>The catalogue edition's menu scene (build index 0): the application object, its services and the start screen.</summary>
public static class VeloraMenuScene
{
    public const string Name = "velora_menu";

    public static void Build(Scene scene, EditionSettings settings)
    {
        var services = new SceneObject("APP");
        var config = services.AddComponent<AppConfig>();
        var logic = services.AddComponent<AppLogic>();
        var data = services.AddComponent<RuntimeData>();
        var msgCenter = services.AddComponent<AppMsgCenter>();
        var cacheFiles = services.AddComponent<CacheFileManager>();
        var api = services.AddComponent<ServerApi>();
        services.AddComponent<APP>(app => app.Wire(config, logic, data, msgCenter, cacheFiles, api));

        // Until the main menu page starts the catalogue load itself, the scene does it on its first frame.
        if (settings.LoadCatalogueAtStart)
            services.AddComponent<CatalogueStartUp>(s => s.Source = settings.Catalogue);

        CatalogueOverview.Build(UiFactory.Canvas("Canvas").SceneObject, settings.Catalogue);
    }
}
