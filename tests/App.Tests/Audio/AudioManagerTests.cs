/*
 * Checks how the audio manager switches its two background loops and obeys the music switch. The
 * constructor wires four looping sources that share one clip, and each test starts the long loop
 * first so that a change, or the lack of one, can be seen.
 */
using ArCommon;
using Platform.Audio;
using Platform.Hosting;
using Platform.Scenes;
using Solenne;

namespace App.Tests.Audio;

public sealed class AudioManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SoundSource _long;
    private readonly SoundSource _short;
    private readonly AudioManager _manager;
    /// <summary>
    /// The manager receives this through a callback, so a test can flip it after wiring.
    /// </summary>
    private bool _musicOn = true;

    public AudioManagerTests()
    {
        var wav = Path.Combine(_host.DataDir, "music.wav");
        Content.Media.WavWriter.Write(wav, new float[8000 * 2], 8000, 1); // two seconds of silence
        var clip = AudioClip.Load(wav);
        var root = new SceneObject("audio");
        SoundSource Source(string name)
        {
            var source = new SceneObject(name, root).AddComponent<SoundSource>();
            source.Clip = clip;
            source.Loop = true;
            return source;
        }
        _long = Source("long");
        _short = Source("short");
        _manager = root.AddComponent<AudioManager>();
        _manager.Wire(Source("found"), Source("started"), _long, _short, () => _musicOn);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(BgmType.DefaultShort, false, true)]
    [InlineData(BgmType.DefaultLong, true, false)]
    [InlineData(BgmType.None, false, false)]
    public void PlayBgm_switches_between_the_two_loops(BgmType type, bool longPlays, bool shortPlays)
    {
        _manager.PlayBgm(BgmType.DefaultLong);
        // Moves the long loop off zero. Without this, the check for a restart would pass even if
        // nothing had restarted.
        _host.Run(0.5);

        _manager.PlayBgm(type);

        Assert.Equal((longPlays, shortPlays), (_long.IsPlaying, _short.IsPlaying));
        if (longPlays)
            Assert.Equal(0, _long.Time); // already playing: started again from its beginning
    }

    [Fact]
    public void With_the_music_switch_off_nothing_changes()
    {
        _manager.PlayBgm(BgmType.DefaultLong);
        _musicOn = false;

        // With music on, None stops both loops. Here it must leave the long one playing, and so
        // must the cast value.
        _manager.PlayBgm(BgmType.None);
        _manager.PlayBgm((BgmType)7);

        Assert.True(_long.IsPlaying);
        Assert.False(_short.IsPlaying);
    }
}
