namespace Platform.Video;

/// <summary>Mute and volume per sound track of a video, settable before the tracks are known.</summary>
internal sealed class VideoTrackLevels
{
    /// <summary>More tracks than any real file has; guards against a wild index growing the arrays.</summary>
    public const int MaxTracks = 64;

    private bool[] _mute = [];
    private float[] _volume = [];

    public bool GetMute(ushort track) => track < _mute.Length && _mute[track];

    public float GetVolume(ushort track) => track < _volume.Length ? _volume[track] : 1f;

    public void SetMute(ushort track, bool mute)
    {
        Grow(track);
        _mute[track] = mute;
    }

    public void SetVolume(ushort track, float volume)
    {
        Grow(track);
        _volume[track] = Math.Clamp(volume, 0f, 1f);
    }

    /// <summary>What a track is heard at: 0 when muted.</summary>
    public float Effective(ushort track) => GetMute(track) ? 0f : GetVolume(track);

    private void Grow(ushort track)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(track, MaxTracks);
        if (track < _mute.Length)
            return;
        var size = track + 1;
        var old = _volume.Length;
        Array.Resize(ref _mute, size);
        Array.Resize(ref _volume, size);
        Array.Fill(_volume, 1f, old, size - old);
    }
}
