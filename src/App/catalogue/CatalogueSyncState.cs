namespace Velora;

/// <summary>Where the catalogue load stands, for screens that must say what is going on.</summary>
public enum CatalogueSyncState
{
    /// <summary>No load was started yet.</summary>
    Idle,

    /// <summary>A load runs.</summary>
    Syncing,

    /// <summary>The last load set a catalogue.</summary>
    Ready,

    /// <summary>
    /// The catalogue server could not be reached, or its new data file did not read: the stored copy is
    /// loaded, so downloaded packages stay usable; <see cref="RuntimeData.SyncError"/> says why.
    /// </summary>
    Offline,

    /// <summary>The last load failed; <see cref="RuntimeData.SyncError"/> says why. An earlier catalogue, if any, stays.</summary>
    Failed,
}
