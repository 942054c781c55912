using AppScenes;
using Platform.Hosting;
using Velora;

namespace App.Tests.Catalogue;

/// <summary>A headless catalogue edition with its services, pointed at a catalogue URL.</summary>
internal sealed class CatalogueScene : IDisposable
{
    public CatalogueScene(string catalogueUrl)
    {
        VeloraMenuScene.Build(Host.Engine.Scenes.ActiveScene, new EditionSettings { LoadCatalogueAtStart = false });
        APP.Config.CatalogueUrl = catalogueUrl;
        Host.Step();
    }

    public HeadlessHost Host { get; } = new HeadlessHost().WithPictures();

    public RuntimeData Data => APP.Data;

    public string DataDir => Host.DataDir;

    /// <summary>Runs a sync to its end (ready, offline or failed) on real HTTP.</summary>
    public CatalogueSyncState Sync(double timeout = 15)
    {
        Data.InitializeRuntimeData();
        Assert.True(Host.RunUntil(() => Data.SyncState is CatalogueSyncState.Ready or CatalogueSyncState.Offline or CatalogueSyncState.Failed, timeout));
        // Let the cover download that follows a load finish too.
        Host.RunUntil(() => false, 0.3);
        return Data.SyncState;
    }

    public void WriteLocal(string relativePath, string text)
    {
        var path = Path.Combine(DataDir, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Dispose() => Host.Dispose();
}
