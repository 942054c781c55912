/*
 * Fetches a sound clip from the test server through the AudioTools component and checks the sound
 * source and the cached file. Fetch wires the component to a source and a URL, after which
 * stepping the host carries the download through to playing or to a logged error.
 */
using Content.Media;
using Content.Server;
using Korvit;
using Platform.Audio;
using Platform.Scenes;

namespace App.Tests.Net;

/// <summary>The sound clip fetched from a URL, through the run's download hub, against the real server.</summary>
public sealed class AudioToolsTests(ServerFixture server) : NetTest(server)
{
    private readonly byte[] _wav = WavWriter.Encode(new float[8000], 8000, 1); // one second of silence

    private SoundSource Fetch(string path)
    {
        // Wire runs while the component is being added, and the fetch then starts without a
        // further call.
        var source = new SceneObject("clip").AddComponent<SoundSource>();
        new SceneObject("tools").AddComponent<AudioTools>(tools => tools.Wire(source, Server.Url(path), AudioFormat.Wav));
        return source;
    }

    /// <summary>
    /// The cache folder may not exist before a clip is kept, and listing a missing folder would
    /// throw.
    /// </summary>
    private string[] CachedClips() =>
        Directory.Exists(Path.Combine(Host.DataDir, "cache", "audio"))
            ? Directory.GetFiles(Path.Combine(Host.DataDir, "cache", "audio"), "*.wav")
            : [];

    [Fact]
    public void A_clip_is_fetched_kept_and_played()
    {
        Server.AddFile("/sound/clip.wav", _wav);
        var source = Fetch("/sound/clip.wav");

        RunUntil(() => source.IsPlaying);

        Assert.Equal(1.0, source.Clip!.Length, 2);
        Assert.Equal(_wav, File.ReadAllBytes(Assert.Single(CachedClips())));
    }

    [Fact]
    public void A_clip_whose_transfer_stalls_fails_after_the_idle_time_and_plays_nothing()
    {
        Host.Engine.Downloads.IdleSeconds = 1;
        Server.AddFile("/sound/stall.wav", _wav);
        // The server pauses for five minutes between pieces, far beyond the idle limit of 1 s, so
        // the limit ends the transfer.
        Server.Faults.Set("/sound/stall.wav", Fault.SlowBody(4_000, TimeSpan.FromMinutes(5)));
        var source = Fetch("/sound/stall.wav");

        RunUntil(() => Logs.ContainsPart("GetAudioClip got Error ("));

        Assert.True(Logs.ContainsPart("no data for 1 s"), string.Join("\n", Logs.Texts));
        Assert.Null(source.Clip);
        Assert.False(source.IsPlaying);
        Assert.Empty(CachedClips());
    }
}
