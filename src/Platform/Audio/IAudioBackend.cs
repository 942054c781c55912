namespace Platform.Audio;

/// <summary>
/// Where sound goes. The host installs a real one; headless runs and machines without a sound device
/// use <see cref="SilentAudioBackend"/>, which keeps the same playing state without making a sound.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Short name for log lines ("silent", "raylib").</summary>
    string Name { get; }

    /// <summary>True when sound reaches a device; false for the silent backend.</summary>
    bool IsAudible { get; }

    /// <summary>A new playback channel for <paramref name="clip"/>; each sound source owns its own.</summary>
    IAudioVoice CreateVoice(AudioClip clip);
}
