namespace Platform.Audio;

/// <summary>
/// One playing instance of a clip: its own position, loop flag and volume. Driven from the main thread;
/// the owner calls <see cref="Update"/> once a frame so streams stay filled and positions move on.
/// </summary>
public interface IAudioVoice : IDisposable
{
    bool IsPlaying { get; }

    /// <summary>Seconds from the clip's start.</summary>
    double Position { get; }

    bool Loop { get; set; }

    /// <summary>0 (silent) to 1 (full).</summary>
    float Volume { get; set; }

    /// <summary>Starts playing from <paramref name="position"/> seconds, also when already playing.</summary>
    void Play(double position = 0);

    /// <summary>Holds the position; <see cref="Play"/> with that position goes on from there.</summary>
    void Pause();

    /// <summary>Stops and rewinds to the start.</summary>
    void Stop();

    /// <summary>Moves the position without changing whether the voice plays.</summary>
    void Seek(double position);

    /// <summary>Called once a frame with the frame's real seconds.</summary>
    void Update(double deltaSeconds);
}
