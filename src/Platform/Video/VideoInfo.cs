namespace Platform.Video;

/// <summary>What a prepared video holds: picture size, frame rate and count, and its sound tracks.</summary>
public sealed record VideoInfo(int Width, int Height, double FrameRate, long FrameCount, int AudioTrackCount)
{
    /// <summary>Seconds.</summary>
    public double Length => FrameRate > 0 ? FrameCount / FrameRate : 0;
}
