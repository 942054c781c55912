namespace Platform.Audio;

/// <summary>The encodings a sound clip may come in; <see cref="Unknown"/> means "tell from the file".</summary>
public enum AudioFormat
{
    Unknown,
    Wav,
    Ogg,
    Mp3,
}
