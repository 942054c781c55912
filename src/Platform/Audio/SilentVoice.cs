/*
 * Simulates playback by arithmetic alone: Play sets the position and flag, and Update adds each
 * frame's seconds until the length is reached.
 */
namespace Platform.Audio;

/// <summary>A voice that plays nothing but moves its position with the frames it is given.</summary>
internal sealed class SilentVoice(double length) : IAudioVoice
{
    private double _position;

    public bool IsPlaying { get; private set; }

    public double Position => _position;

    public bool Loop { get; set; }

    public float Volume { get; set; } = 1f;

    public void Play(double position = 0)
    {
        _position = Math.Clamp(position, 0, length);
        // An empty clip never starts, so the remainder in Update is never taken by zero.
        IsPlaying = length > 0;
    }

    public void Pause() => IsPlaying = false;

    public void Stop()
    {
        IsPlaying = false;
        _position = 0;
    }

    public void Seek(double position) => _position = Math.Clamp(position, 0, length);

    public void Update(double deltaSeconds)
    {
        if (!IsPlaying)
            return;
        _position += deltaSeconds;
        if (_position < length)
            return;
        // Looping keeps the overshoot: with length 2, position 2.2 becomes 0.2, so timing does not
        // drift.
        if (Loop)
            _position %= length;
        else
        {
            _position = 0;
            IsPlaying = false;
        }
    }

    public void Dispose() => IsPlaying = false;
}
