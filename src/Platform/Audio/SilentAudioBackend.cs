namespace Platform.Audio;

/// <summary>
/// The backend of headless runs and of machines without a sound device: nothing is heard, but every
/// voice keeps its playing flag and position as a real one would, so the rest of the app behaves the same.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public string Name => "silent";

    public bool IsAudible => false;

    public IAudioVoice CreateVoice(AudioClip clip) => new SilentVoice(clip.Length);
}
