/*
 * Checks that a video's audio track follows the player: its count, play state, position, mute and
 * volume. Tests that look at voices install RecordingAudioBackend on the engine before preparing a
 * player, then wait for a voice to appear, because a prepared picture does not mean the sound has
 * loaded. The recorded voices let a test read what reached the backend, beside what the player
 * reports.
 */
using Platform.Audio;

namespace Platform.Media.Tests.Video;

[Collection(MediaCollection.Name)]
public sealed class VideoSoundTests(MediaFixture media) : IDisposable
{
    private readonly PlayerRig _rig = new(media.Ffmpeg);
    private readonly RecordingAudioBackend _audio = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void An_mp4_with_aac_reports_one_track_and_a_video_only_one_none()
    {
        // Stops here with a clear cause when ffmpeg was not found, since the fixture hands it to
        // the writer of the file with the AAC track.
        Assert.NotNull(media.Ffmpeg);
        Assert.Equal(1, _rig.Prepared(media.WithSound).AudioTrackCount);
        Assert.Equal(0, _rig.Prepared(media.Silent).AudioTrackCount);
    }

    [Fact]
    public void The_sound_plays_pauses_and_jumps_with_the_video()
    {
        // Set before the player is prepared, so that the track's voice is created by the recording
        // backend.
        _rig.Host.Engine.Audio = _audio;
        var player = _rig.Prepared(media.WithSound);
        Assert.True(_rig.Host.RunUntil(() => _audio.Voices.Count == 1), "sound track never loaded");

        player.Play();
        _rig.Host.Run(0.5);
        Assert.True(player.IsSoundPlaying);
        Assert.Equal(player.Time, player.SoundTime, 0.02);

        player.Pause();
        _rig.Host.Step(10);
        Assert.False(player.IsSoundPlaying);

        player.Time = 1.5;
        player.Play();
        // After the jump the sound may need some frames to start again, so its position is
        // compared only once it plays.
        Assert.True(_rig.Host.RunUntil(() => player.IsSoundPlaying));
        Assert.Equal(player.Time, player.SoundTime, 0.02);

        player.Stop();
        _rig.Host.Step();
        Assert.False(player.IsSoundPlaying);
        Assert.Equal(0, player.SoundTime, 0.02);
    }

    [Fact]
    public void Mute_and_volume_reach_the_tracks_voice()
    {
        _rig.Host.Engine.Audio = _audio;
        var player = _rig.NewPlayer(media.WithSound);
        player.ControlledAudioTrackCount = 1;
        // Mute and volume are set while no voice exists yet; the player has to keep them and apply
        // them when the track loads.
        player.SetDirectAudioMute(0, true);
        player.SetDirectAudioVolume(0, 0.05f);
        player.Prepare();
        Assert.True(_rig.Host.RunUntil(() => _audio.Voices.Count == 1));
        var voice = _audio.Voices[0];
        // Mute wins over the stored 0.05 without erasing it, which is why unmuting brings 0.05
        // back with no new volume call.
        Assert.Equal(0f, voice.Volume);

        player.SetDirectAudioMute(0, false);
        Assert.Equal(0.05f, voice.Volume);
        Assert.Equal(0.05f, player.GetDirectAudioVolume(0));
    }

    [Fact]
    public void No_controlled_tracks_means_no_sound_at_all()
    {
        _rig.Host.Engine.Audio = _audio;
        var player = _rig.NewPlayer(media.WithSound);
        player.ControlledAudioTrackCount = 0;
        player.Prepare();
        Assert.True(_rig.Host.RunUntil(() => player.IsPrepared));
        // Sound can load after the picture is prepared, so these 30 frames give an unwanted voice
        // time to appear.
        _rig.Host.Step(30);

        // The file's track is still counted; a controlled count of 0 affects playback, not what is
        // reported.
        Assert.Equal(1, player.AudioTrackCount);
        Assert.Empty(_audio.Voices);
    }

    [Fact]
    public void Without_ffmpeg_the_video_still_plays_silent()
    {
        using var rig = new PlayerRig(ffmpeg: null);
        var player = rig.Prepared(media.WithSound);
        player.Play();
        rig.Host.Run(0.5);

        Assert.Equal(1, player.AudioTrackCount); // read from the file's boxes, not through ffmpeg
        Assert.False(player.IsSoundPlaying);
        Assert.True(player.IsPlaying);
    }

    /// <summary>The silent backend, keeping every voice it made so a test can look at its volume.</summary>
    private sealed class RecordingAudioBackend : IAudioBackend
    {
        private readonly SilentAudioBackend _silent = new();

        public List<IAudioVoice> Voices { get; } = [];

        public string Name => "recording";

        public bool IsAudible => false;

        public IAudioVoice CreateVoice(AudioClip clip)
        {
            // Delegating gives the player a working voice that makes no noise, and the same
            // instance is kept for the test to read.
            var voice = _silent.CreateVoice(clip);
            Voices.Add(voice);
            return voice;
        }
    }
}
