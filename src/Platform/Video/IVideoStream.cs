using Platform.Graphics;

namespace Platform.Video;

/// <summary>
/// One open video, decoded on its own worker a few frames ahead of the player's clock. The main thread
/// only takes the newest due frame; frames that are already late when their turn comes are dropped,
/// so the queue never grows. Every member except the sound-track task is for the main thread.
/// </summary>
public interface IVideoStream : IDisposable
{
    VideoInfo Info { get; }

    /// <summary>Playable files of the sound tracks asked for (wav), in track order; empty when silent.</summary>
    Task<IReadOnlyList<string>> AudioTrackFiles { get; }

    /// <summary>When true the worker goes on from the first frame after the last.</summary>
    bool Looping { get; set; }

    /// <summary>Frames handed over, counted since the stream opened, that were never shown.</summary>
    long DroppedFrames { get; }

    /// <summary>Why decoding stopped unexpectedly (the stream then shows no new frames); null while it is fine.</summary>
    string? Failure => null;

    /// <summary>Starts a new run of frames at <paramref name="frameIndex"/>; their sequence counts from 0.</summary>
    void Seek(long frameIndex);

    /// <summary>
    /// Swaps the newest decoded frame whose sequence is at most <paramref name="dueSequence"/> into
    /// <paramref name="texture"/> (width × height, RGBA) without copying, keeps the texture's old pixel
    /// buffer to decode into later, and releases older frames. The stream never writes a buffer while
    /// the texture owns it. Returns null, leaving the texture alone, when no new frame is due.
    /// </summary>
    VideoFrameStamp? TakeFrame(long dueSequence, Texture texture);
}
