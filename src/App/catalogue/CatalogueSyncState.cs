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

    /// <summary>The last load failed; <see cref="RuntimeData.SyncError"/> says why. An earlier catalogue, if any, stays.</summary>
    Failed,
}
