namespace Velora;

/// <summary>What the host tells an edition's scenes at start: where its servers are, and whether to load at once.</summary>
public sealed record EditionSettings(CatalogueSource? Catalogue = null)
{
    /// <summary>Where the single-artist editions' album file is (its URL, possibly not known yet); none leaves the album unloaded.</summary>
    public CatalogueSource? Album { get; init; }

    /// <summary>The single-artist editions' sound files; none leaves their sound sources without clips.</summary>
    public EditionSounds? Sounds { get; init; }

    /// <summary>Show the single-artist editions' developer debug panel.</summary>
    public bool DevTools { get; init; }

    /// <summary>Developer start of the single-artist editions: through the start-up (terms accepted on a first run) into the AR view.</summary>
    public bool OpenArView { get; init; }

    /// <summary>Start the catalogue load on the first frame (tests that drive the load themselves switch it off).</summary>
    public bool LoadCatalogueAtStart { get; init; } = true;
}
