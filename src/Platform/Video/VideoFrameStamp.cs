namespace Platform.Video;

/// <summary>Which frame a stream handed over.</summary>
/// <param name="Sequence">Frames since the last seek (counting on across loop wraps).</param>
/// <param name="Index">The frame's index in the video.</param>
public readonly record struct VideoFrameStamp(long Sequence, long Index);
