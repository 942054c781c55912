/*
 * Wraps one loaded Raylib music stream as a voice that can be played, paused, sought and released.
 * Members check a shared disposed flag before handing the stream to Raylib, so a late call on a
 * released voice does nothing, and Update must keep running while sound plays.
 */
using Platform.Audio;
using Raylib_cs;

namespace Desktop.Audio;

/// <summary>One music stream of the Raylib device: the voice of one sound source or video track.</summary>
internal sealed class RaylibVoice(Music music) : IAudioVoice
{
    private Music _music = music;
    private float _volume = 1f;
    private bool _disposed;

    public bool IsPlaying => !_disposed && Raylib.IsMusicStreamPlaying(_music);

    public double Position => _disposed ? 0 : Raylib.GetMusicTimePlayed(_music);

    public bool Loop
    {
        get => _music.Looping;
        // Changes the flag in this object's own copy of the struct, which later Raylib calls
        // receive; hence the field is not readonly.
        set => _music.Looping = value;
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (!_disposed)
                Raylib.SetMusicVolume(_music, _volume);
        }
    }

    public void Play(double position = 0)
    {
        if (_disposed)
            return;
        // Stopping first rewinds the stream, so Play(0) restarts a voice that is already playing
        // or paused.
        Raylib.StopMusicStream(_music);
        Raylib.PlayMusicStream(_music);
        if (position > 0)
            Raylib.SeekMusicStream(_music, (float)position);
    }

    public void Pause()
    {
        if (!_disposed)
            Raylib.PauseMusicStream(_music);
    }

    public void Stop()
    {
        if (!_disposed)
            Raylib.StopMusicStream(_music);
    }

    public void Seek(double position)
    {
        if (!_disposed)
            Raylib.SeekMusicStream(_music, (float)Math.Max(0, position));
    }

    public void Update(double deltaSeconds)
    {
        // Refills the stream's buffers; without regular calls the sound runs dry.
        if (!_disposed)
            Raylib.UpdateMusicStream(_music);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Raylib.UnloadMusicStream(_music);
    }
}
