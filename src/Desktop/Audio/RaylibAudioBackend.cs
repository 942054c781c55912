using Platform.Audio;
using Platform.Logging;
using Raylib_cs;

namespace Desktop.Audio;

/// <summary>
/// Sound through Raylib's audio device. Every voice is a music stream read from its file, so long
/// tracks (a video's sound) stream instead of filling memory, and positions and seeks work for all.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>
    /// Frames per stream buffer: large enough that a frame loop running at 10 frames per second
    /// (the single-artist editions outside the AR view) still refills streams in time.
    /// </summary>
    private const int StreamBufferFrames = 8192;

    private readonly SilentAudioBackend _fallback = new();

    private RaylibAudioBackend()
    {
    }

    public string Name => "raylib";

    public bool IsAudible => true;

    /// <summary>
    /// Opens the sound device. Without one the run goes on with the silent backend and one warning;
    /// the sound system's own messages about it stay off the console.
    /// </summary>
    public static IAudioBackend Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        QuietNativeOutput.Run(Raylib.InitAudioDevice);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No sound device: sounds and video sound are silent in this run ");
            return new SilentAudioBackend();
        }
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        return new RaylibAudioBackend();
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        var music = Raylib.LoadMusicStream(clip.FilePath);
        if (Raylib.IsMusicValid(music))
            return new RaylibVoice(music);
        Log.Warning("Sound not playable on the device, kept silent ({0}) ", clip.FilePath);
        return _fallback.CreateVoice(clip);
    }

    public void Dispose() => Raylib.CloseAudioDevice();
}
