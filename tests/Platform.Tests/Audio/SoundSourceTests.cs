/*
 * Plays a generated one-second silent WAV through a SoundSource and checks its state as the
 * headless host's clock moves. The constructor writes the clip into the host's data directory,
 * attaches the source to a scene object and steps one frame, so each test starts with a loaded,
 * idle source. Tests then call Play, Pause or Stop and advance time with Run, comparing IsPlaying
 * and Time within 0.02 s where frames decide the exact value.
 */
using Platform.Audio;
using Platform.Hosting;
using Platform.Scenes;

namespace Platform.Tests.Audio;

public sealed class SoundSourceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SoundSource _source;

    public SoundSourceTests()
    {
        var path = Path.Combine(_host.DataDir, "beep.wav");
        WriteSilentWav(path, seconds: 1.0);
        _source = new SceneObject("speaker").AddComponent<SoundSource>();
        _source.Clip = AudioClip.Load(path);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_clip_plays_to_its_end_and_stops()
    {
        _source.Play();
        _host.Run(0.5);
        Assert.True(_source.IsPlaying);
        Assert.Equal(0.5, _source.Time, 0.02);

        // The two runs add up to 1.1 s, past the clip's 1.0 s.
        _host.Run(0.6);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void Playing_again_starts_from_the_beginning()
    {
        _source.Play();
        _host.Run(0.6);

        _source.Play();
        Assert.True(_source.IsPlaying);
        Assert.Equal(0, _source.Time);
        // Had the second Play kept the old position, 0.6 + 0.5 = 1.1 s would have passed the end
        // and playback would have stopped.
        _host.Run(0.5);
        Assert.True(_source.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_wraps_until_stopped()
    {
        _source.Loop = true;
        _source.Play();
        // Two full passes of the 1.0 s clip leave 2.25 - 2 = 0.25 s.
        _host.Run(2.25);
        Assert.True(_source.IsPlaying);
        Assert.Equal(0.25, _source.Time, 0.02);

        _source.Stop();
        Assert.False(_source.IsPlaying);
        Assert.Equal(0, _source.Time);
    }

    [Fact]
    public void Pause_holds_the_position()
    {
        _source.Play();
        _host.Run(0.3);
        _source.Pause();
        _host.Run(0.5);

        Assert.False(_source.IsPlaying);
        Assert.Equal(0.3, _source.Time, 0.02);
    }

    [Fact]
    public void Disabling_the_object_stops_it_and_an_inactive_source_does_not_start()
    {
        _source.Play();
        _source.SceneObject.SetActive(false);
        Assert.False(_source.IsPlaying);

        _source.Play();
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void Without_a_clip_play_does_nothing()
    {
        _source.Clip = null;
        _source.Play();
        Assert.False(_source.IsPlaying);
    }

    /// <summary>
    /// Writes a mono 16-bit PCM file: a 44-byte header, then zeroed samples. One second at 8000 Hz
    /// gives 8000 samples and 16,000 data bytes, so the RIFF size field holds 16,036, which leaves
    /// out the first eight bytes of the file.
    /// </summary>
    internal static void WriteSilentWav(string path, double seconds, int rate = 8000)
    {
        var samples = (int)(rate * seconds);
        using var writer = new BinaryWriter(File.Create(path));
        writer.Write("RIFF"u8);
        writer.Write(36 + (samples * 2));
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(rate);
        writer.Write(rate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(samples * 2);
        writer.Write(new byte[samples * 2]);
    }
}
