using Platform.Audio;

namespace Platform.Video;

/// <summary>
/// The sound tracks of one playing video, kept in step with the player's clock: they play, pause and
/// jump with it, and a voice that drifts further than a device's buffer explains is put back in place.
/// </summary>
internal sealed class VideoSound : IDisposable
{
    /// <summary>Drift beyond this is corrected with a seek; below it a device's buffering is normal.</summary>
    private const double Tolerance = 0.2;

    /// <summary>Near a track's end a restart would only replay its last instant.</summary>
    private const double EndMargin = 0.05;

    private readonly List<(IAudioVoice Voice, double Length)> _voices = [];

    public VideoSound(IAudioBackend backend, IReadOnlyList<AudioClip> clips)
    {
        foreach (var clip in clips)
            _voices.Add((backend.CreateVoice(clip), clip.Length));
    }

    public int Count => _voices.Count;

    /// <summary>Is any track's voice playing (for tests and the demo's display).</summary>
    public bool IsPlaying => _voices.Exists(v => v.Voice.IsPlaying);

    /// <summary>Position of the first track, or 0 when there is none.</summary>
    public double Position => _voices.Count > 0 ? _voices[0].Voice.Position : 0;

    public void ApplyLevels(VideoTrackLevels levels)
    {
        for (var i = 0; i < _voices.Count; i++)
            _voices[i].Voice.Volume = levels.Effective((ushort)i);
    }

    /// <summary>A jump of the video: every voice moves to <paramref name="time"/> at once.</summary>
    public void Seek(double time)
    {
        foreach (var (voice, _) in _voices)
            voice.Seek(time);
    }

    /// <summary>Once a frame: advance the voices, then bring them to the video's state and time.</summary>
    public void Sync(bool playing, double time, double deltaSeconds)
    {
        foreach (var (voice, length) in _voices)
        {
            voice.Update(deltaSeconds);
            if (!playing)
            {
                if (voice.IsPlaying)
                    voice.Pause();
                continue;
            }
            if (!voice.IsPlaying)
            {
                if (time < length - EndMargin)
                    voice.Play(time);
            }
            else if (Math.Abs(voice.Position - time) > Tolerance)
                voice.Seek(time);
        }
    }

    public void Stop()
    {
        foreach (var (voice, _) in _voices)
            voice.Stop();
    }

    public void Dispose()
    {
        foreach (var (voice, _) in _voices)
            voice.Dispose();
        _voices.Clear();
    }
}
