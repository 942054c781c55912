namespace Platform.Tracking;

/// <summary>Why a target archive or one of its templates could not be loaded.</summary>
public enum TargetArchiveFailure
{
    /// <summary>No file at the path.</summary>
    NoArchive,

    /// <summary>Not a readable archive: not a zip, no or bad manifest, a missing or oversized entry.</summary>
    Damaged,

    /// <summary>A template names a component type the app has not registered.</summary>
    UnregisteredComponent,
}

/// <summary>A target archive failed to load; nothing was instantiated.</summary>
public sealed class TargetArchiveException(TargetArchiveFailure failure, string message) : Exception(message)
{
    public TargetArchiveFailure Failure { get; } = failure;
}
