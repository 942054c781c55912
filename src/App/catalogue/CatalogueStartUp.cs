using Platform.Scenes;

namespace Velora;

/// <summary>Starts the catalogue load on the menu scene's first frame.</summary>
public sealed class CatalogueStartUp : Component
{
    protected override void OnFirstFrame() => APP.Data.InitializeRuntimeData();
}
