namespace ArCommon;

/// <summary>Where the album file of a single-artist edition stands.</summary>
public enum AlbumLoadState
{
    NotStarted,
    Loading,
    Loaded,
    Failed,
}
