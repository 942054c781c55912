using Platform.Logging;

namespace ArCommon;

/// <summary>The first-frame steps the single-artist editions' application objects share.</summary>
internal static class SingleArtistStartUp
{
    public static void Run(AppConfig config, Action startRuntimeData)
    {
        Log.Info("Upload-AppStore({0}) ", config.UploadAppStore);
        config.StartUpInit();
        startRuntimeData();
    }
}
