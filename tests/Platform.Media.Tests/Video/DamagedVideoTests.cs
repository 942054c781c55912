/*
 * Checks how the player copes with MP4 files that are cut short, unreadable or without video. Each
 * damaged file is written to the host's data directory from a whole one, then read by the box
 * parser, the player or both. Preparing and playing advance only while the host is run, so every
 * wait goes through it.
 */
using Platform.Logging;
using Platform.Media.Video;

namespace Platform.Media.Tests.Video;

[Collection(MediaCollection.Name)]
public sealed class DamagedVideoTests(MediaFixture media) : IDisposable
{
    private readonly PlayerRig _rig = new(media.Ffmpeg);

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_boxes_of_a_whole_file_list_every_frame_inside_it()
    {
        Assert.Equal(new Mp4Video(1, 60, 60, 30), Mp4Tracks.ReadVideo(media.Silent));
        Assert.Null(Mp4Tracks.ReadVideo(media.Corrupt));
    }

    [Theory]
    [InlineData(0.7)]
    [InlineData(0.9)]
    public void A_cut_file_plays_to_its_last_frame_with_its_real_length_and_one_warning(double kept)
    {
        var cut = Path.Combine(_rig.Host.DataDir, "cut.mp4");
        var bytes = File.ReadAllBytes(media.Silent);
        File.WriteAllBytes(cut, bytes[..(int)(bytes.Length * kept)]);
        using var log = Log.Capture();

        var player = _rig.Prepared(cut);
        var frames = player.FrameCount;
        Assert.InRange(frames, 2, 59);
        Assert.Equal(frames / 30.0, player.Length, 6);
        // The boxes count the samples whose bytes are in the file, which may be up to four more
        // than the player can show.
        Assert.InRange(Mp4Tracks.ReadVideo(cut)!.SamplesInFile, frames, frames + 4);

        player.Play();
        Assert.True(_rig.Host.RunUntil(() => !player.IsPlaying), "never finished");
        // Frames count from zero. With 42 frames left, the last is 41 and the length 1.4 s; the
        // code read from the picture proves that frame is really on show.
        Assert.Equal(frames - 1, player.Frame);
        Assert.Equal(frames - 1, PlayerRig.ShownCode(player));
        // Time ends at the full length, one frame past the start of the last frame: 42 / 30, not
        // 41 / 30.
        Assert.Equal(player.Length, player.Time, 3);
        // Other test classes log beside this one, so only this file's warnings are counted.
        var warning = Assert.Single(log.Texts, t => t.Contains("cut.mp4", StringComparison.Ordinal) && (t.Contains("cut short", StringComparison.Ordinal) || t.Contains("ends at frame", StringComparison.Ordinal)));
        Assert.Contains($"Video cut.mp4 is cut short: {frames} of its 60 frames", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_cut_inside_its_first_frame_does_not_prepare()
    {
        var cut = Path.Combine(_rig.Host.DataDir, "cut.mp4");
        var bytes = File.ReadAllBytes(media.Silent);
        // The movie box stays whole; the media data ends inside the first (key) frame.
        File.WriteAllBytes(cut, bytes[..(bytes.AsSpan().IndexOf("mdat"u8) + 200)]);

        var player = _rig.NewPlayer(cut);
        player.Prepare();
        // Waits for preparing to end, whichever way it ends; the outcome is checked after.
        Assert.True(_rig.Host.RunUntil(() => !player.IsPreparing));
        Assert.False(player.IsPrepared);
        Assert.Contains("cut short before its first whole frame", player.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_sound_only_file_says_it_has_no_video_track()
    {
        Assert.NotNull(media.Ffmpeg);
        var soundOnly = Path.Combine(_rig.Host.DataDir, "sound-only.mp4");
        // Made on the test's own thread: the headless engine runs on the thread that made it.
        using (var ffmpeg = media.Ffmpeg.Start(["-v", "error", "-y", "-i", media.WithSound, "-vn", "-c:a", "copy", soundOnly], withInput: false))
        {
            // Read to the end before waiting: ffmpeg would block on a full error pipe and never
            // exit.
            var errors = ffmpeg.StandardError.ReadToEnd();
            ffmpeg.WaitForExit();
            Assert.True(ffmpeg.ExitCode == 0, errors);
        }
        // Zero tracks, not null: the boxes are readable, unlike those of the corrupt file, and
        // simply list no video.
        Assert.Equal(0, Mp4Tracks.ReadVideo(soundOnly)!.Tracks);

        var player = _rig.NewPlayer(soundOnly);
        player.Prepare();
        Assert.True(_rig.Host.RunUntil(() => !player.IsPreparing));
        Assert.False(player.IsPrepared);
        Assert.Contains("no video track", player.Error, StringComparison.Ordinal);
    }
}
