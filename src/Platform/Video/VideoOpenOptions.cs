namespace Platform.Video;

/// <summary>How a video is opened.</summary>
/// <param name="AudioTracks">How many of its sound tracks (from the first) to make playable; 0 for none.</param>
public sealed record VideoOpenOptions(int AudioTracks);
