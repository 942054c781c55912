namespace Platform.Media.Video;

/// <summary>What an mp4's boxes say about its video: how many video tracks, and the first one's samples.</summary>
/// <param name="Tracks">Video tracks in the file; 0 for a sound-only file.</param>
/// <param name="Samples">Frames the first video track lists.</param>
/// <param name="SamplesInFile">Of those, the frames whose data lies wholly inside the file (fewer when it was cut short).</param>
/// <param name="LastKeyframeInFile">The index of the last key frame among those, from which decoding can start; -1 when none.</param>
public sealed record Mp4Video(int Tracks, int Samples, int SamplesInFile, int LastKeyframeInFile)
{
    public bool IsCutShort => SamplesInFile < Samples;
}
