using Platform.Scenes;
using Platform.Tasks;

namespace Velora;

/// <summary>Starts the catalogue load on the menu scene's first frame, once the catalogue server is ready.</summary>
public sealed class CatalogueStartUp : Component
{
    public CatalogueSource? Source { get; set; }

    protected override void OnFirstFrame() => StartAsync().Forget("catalogue start-up");

    private async Task StartAsync()
    {
        if (Source is null)
        {
            APP.Data.InitializeRuntimeData();
            return;
        }
        try
        {
            APP.Config.CatalogueUrl = await Source.Url;
        }
        catch (Exception ex)
        {
            // Whatever stopped the server from being ready is what the start screen must say.
            APP.Data.ReportUnavailable(ex.Message);
            return;
        }
        APP.Data.InitializeRuntimeData();
    }
}
