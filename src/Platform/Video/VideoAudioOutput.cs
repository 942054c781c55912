namespace Platform.Video;

/// <summary>Where a video's sound goes.</summary>
public enum VideoAudioOutput
{
    /// <summary>Not played at all; the tracks are not even extracted.</summary>
    None,

    /// <summary>Straight to the engine's audio backend, per track with its own mute and volume.</summary>
    Direct,
}
