using Platform.Logging;
using Platform.Scenes;

namespace Platform.Audio;

/// <summary>
/// Plays one clip on its scene object: play (from the start, also when already playing), stop, pause,
/// loop, volume and mute. The voice comes from the engine's audio backend at the first play.
/// Disabling the source stops it.
/// </summary>
public sealed class SoundSource : Component
{
    private AudioClip? _clip;
    private IAudioVoice? _voice;
    private bool _loop;
    private float _volume = 1f;
    private bool _mute;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
                return;
            ReleaseVoice();
            _clip = value;
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice is not null)
                _voice.Loop = value;
        }
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    public bool IsPlaying => _voice?.IsPlaying ?? false;

    /// <summary>Seconds from the clip's start.</summary>
    public double Time => _voice?.Position ?? 0;

    /// <summary>Starts the clip from its beginning; a source that already plays starts again.</summary>
    public void Play()
    {
        if (_clip is null)
            return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning("Sound source is not active, not played ({0}) ", SceneObject.Path);
            return;
        }
        _voice ??= CreateVoice(_clip);
        _voice.Play(0);
    }

    public void Pause() => _voice?.Pause();

    public void Stop() => _voice?.Stop();

    protected override void OnUpdate() => _voice?.Update(Engine.Time.UnscaledDeltaTime);

    protected override void OnDisable() => _voice?.Stop();

    protected override void OnDestroy() => ReleaseVoice();

    private IAudioVoice CreateVoice(AudioClip clip)
    {
        var voice = Engine.Audio.CreateVoice(clip);
        voice.Loop = _loop;
        voice.Volume = _mute ? 0f : _volume;
        return voice;
    }

    private void ApplyVolume()
    {
        if (_voice is not null)
            _voice.Volume = _mute ? 0f : _volume;
    }

    private void ReleaseVoice()
    {
        _voice?.Dispose();
        _voice = null;
    }
}
