using Platform.Audio;
using Platform.Scenes;

namespace ArCommon;

/// <summary>
/// The edition's four sound sources: the two effects the target handler plays and the long and short
/// background music. Starting a source that already plays starts it again from its beginning.
/// </summary>
public abstract class EditionAudioManager : Component
{
    private SoundSource? _targetFound;
    private SoundSource? _videoStarted;
    private SoundSource? _mainBGMLong;
    private SoundSource? _mainBGMShort;
    private Func<bool> _bgmEnabled = () => true;

    public SoundSource? TargetFound => _targetFound;

    public SoundSource? VideoStarted => _videoStarted;

    /// <summary>
    /// Wires the sources as the scene does; <paramref name="bgmEnabled"/> is the edition's music switch
    /// (the runtime data's in Solenne, the configuration's in Mirel).
    /// </summary>
    public void Wire(SoundSource targetFound, SoundSource videoStarted, SoundSource bgmLong, SoundSource bgmShort, Func<bool> bgmEnabled)
    {
        (_targetFound, _videoStarted, _mainBGMLong, _mainBGMShort) = (targetFound, videoStarted, bgmLong, bgmShort);
        _bgmEnabled = bgmEnabled;
    }

    public void PlayBgm(BgmType type)
    {
        if (!_bgmEnabled())
            return;
        switch (type)
        {
            case BgmType.DefaultShort:
                _mainBGMLong?.Stop();
                _mainBGMShort?.Play();
                break;
            case BgmType.DefaultLong:
                _mainBGMLong?.Play();
                _mainBGMShort?.Stop();
                break;
            case BgmType.None:
                _mainBGMLong?.Stop();
                _mainBGMShort?.Stop();
                break;
        }
    }
}
