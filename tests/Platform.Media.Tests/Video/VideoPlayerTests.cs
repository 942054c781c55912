/*
 * Drives a VideoPlayer over the fixture's silent clip of 60 frames at 30 fps and checks its state,
 * clock and picture. The rig steps a headless engine, and the picture follows the clock with a
 * delay because decoding happens elsewhere, so tests set or read Time and then call WaitForFrame
 * before looking at pixels. ShownCode reads the frame number out of the pixels themselves, which
 * catches a player that reports one frame while showing another.
 */
using Platform.Logging;

namespace Platform.Media.Tests.Video;

/// <summary>
/// Being in the collection shares one set of generated files with the other video test classes and
/// keeps these classes from running in parallel with each other.
/// </summary>
[Collection(MediaCollection.Name)]
public sealed class VideoPlayerTests(MediaFixture media) : IDisposable
{
    /// <summary>
    /// Made anew for each test case, so no player or clock carries over.
    /// </summary>
    private readonly PlayerRig _rig = new(media.Ffmpeg);

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Prepare_reaches_prepared_with_the_files_size_length_and_first_frame()
    {
        var player = _rig.Prepared(media.Silent);

        Assert.Equal((160, 120), (player.Width, player.Height));
        Assert.Equal(30, player.FrameRate, 3);
        Assert.Equal(60, player.FrameCount);
        Assert.Equal(2.0, player.Length, 3);
        Assert.Equal((160, 120), (player.Texture!.Width, player.Texture.Height));
        Assert.Equal(0, player.Frame);
        // Frame is the player's own claim; the code read from the pixels confirms that the first
        // picture really arrived without Play.
        Assert.Equal(0, PlayerRig.ShownCode(player));
        Assert.False(player.IsPlaying);
        Assert.False(player.CanSetPlaybackSpeed);
    }

    /// <summary>
    /// The frame is the time times 30, rounded down: 1.72 gives 51.6 and so 51, 1.99 gives 59.7 and
    /// so 59. Times outside the clip are held to its ends, so -3 shows frame 0 and 9 shows frame
    /// 59.
    /// </summary>
    [Theory]
    [InlineData(1.0, 30)]
    [InlineData(0.5, 15)]
    [InlineData(1.72, 51)]
    [InlineData(1.99, 59)]
    [InlineData(0.0, 0)]
    [InlineData(-3.0, 0)]
    [InlineData(9.0, 59)]
    public void Seeking_shows_the_frame_at_that_time(double seconds, long frame)
    {
        var player = _rig.Prepared(media.Silent);
        player.Time = 1.3; // start from somewhere else, so each case really moves
        _rig.WaitForFrame(player, 39);

        player.Time = seconds;
        _rig.WaitForFrame(player, frame);

        Assert.Equal(frame, PlayerRig.ShownCode(player));
        // The tolerance is just over one frame (1/30 s, about 0.0333), since Time may keep the
        // requested moment within the frame: 1.72 against 51 / 30 = 1.70.
        Assert.Equal(frame / 30.0, player.Time, 0.034);
    }

    [Fact]
    public void Play_advances_with_frame_time_and_pause_holds_the_frame()
    {
        var player = _rig.Prepared(media.Silent);
        player.Play();
        _rig.Host.Run(0.5);
        Assert.True(player.IsPlaying);
        Assert.Equal(0.5, player.Time, 0.02);

        player.Pause();
        // The small addition keeps a time stored a hair under a frame boundary from rounding down
        // to the frame before, as 14.9999999 would give 14 instead of 15.
        var held = (long)Math.Floor(player.Time * 30 + 1e-6);
        _rig.WaitForFrame(player, held);
        // A copy is needed: comparing the texture's array with itself later would pass even if it
        // had been written over.
        var pixels = player.Texture!.Pixels.ToArray();
        var version = player.Texture.Version;
        _rig.Host.Run(1.0);

        Assert.False(player.IsPlaying);
        Assert.Equal(held, player.Frame);
        // An unchanged version shows that no new frame was swapped in during the paused second,
        // not even an identical one.
        Assert.Equal(version, player.Texture.Version);
        Assert.Equal(pixels, player.Texture.Pixels);
        Assert.Equal(held, PlayerRig.ShownCode(player));
    }

    [Fact]
    public void Stop_rewinds_to_the_first_frame_and_play_goes_on_from_there()
    {
        var player = _rig.Prepared(media.Silent);
        player.Play();
        _rig.Host.Run(1.2);

        player.Stop();
        Assert.False(player.IsPlaying);
        // The clock is back at zero at once, while the first picture still has to be decoded,
        // hence the wait that follows.
        Assert.Equal(0, player.Time);
        _rig.WaitForFrame(player, 0);
        Assert.Equal(0, PlayerRig.ShownCode(player));

        player.Play();
        _rig.Host.Run(0.3);
        Assert.Equal(0.3, player.Time, 0.02);
    }

    [Fact]
    public void A_looping_video_wraps_and_keeps_playing()
    {
        var player = _rig.Prepared(media.Silent);
        player.IsLooping = true;
        player.Play();
        _rig.Host.Run(2.5);

        Assert.True(player.IsPlaying);
        // 2.5 s of play over a 2 s clip leaves 0.5 s into the second round.
        Assert.Equal(0.5, player.Time, 0.02);
        player.Pause();
        var frame = (long)Math.Floor(player.Time * 30 + 1e-6);
        _rig.WaitForFrame(player, frame);
        Assert.Equal(frame, PlayerRig.ShownCode(player));
    }

    [Fact]
    public void A_video_that_does_not_loop_stops_on_its_last_frame_and_plays_again_from_the_start()
    {
        var player = _rig.Prepared(media.Silent);
        var finished = 0;
        player.Finished += _ => finished++;
        player.Play();
        Assert.True(_rig.Host.RunUntil(() => !player.IsPlaying), "never finished");

        Assert.Equal(1, finished);
        // The picture stays on the last index, 59, while the clock rests at the full length of 2
        // s, which is one frame duration past that frame's start.
        Assert.Equal(59, player.Frame);
        Assert.Equal(2.0, player.Time, 3);

        player.Play();
        _rig.Host.Step();
        Assert.True(player.IsPlaying);
        // Starting again from the end must rewind; a player that merely resumed would still be
        // near 2 s.
        Assert.True(player.Time < 0.1);
    }

    [Fact]
    public void Play_before_prepare_prepares_and_starts_when_ready()
    {
        var player = _rig.NewPlayer(media.Silent);
        player.Play();
        Assert.True(player.IsPreparing);
        Assert.True(_rig.Host.RunUntil(() => player.IsPrepared));
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void Several_players_decode_at_once_each_on_its_own_frames()
    {
        var players = Enumerable.Range(0, 3).Select(_ => _rig.Prepared(media.Silent)).ToList();
        // Starting points of 0.5, 1.0 and 1.5 s keep the players on different frames, so a
        // mixed-up buffer shows as a wrong code, and 0.2 s of play stays short of the 2 s end.
        for (var i = 0; i < players.Count; i++)
            players[i].Time = 0.5 * (i + 1);
        foreach (var player in players)
            player.Play();
        _rig.Host.Run(0.2);
        foreach (var player in players)
            player.Pause();

        for (var i = 0; i < players.Count; i++)
        {
            var frame = (long)Math.Floor(players[i].Time * 30 + 1e-6);
            _rig.WaitForFrame(players[i], frame);
            Assert.Equal(frame, PlayerRig.ShownCode(players[i]));
        }
    }

    [Fact]
    public void A_new_url_releases_the_old_video()
    {
        var player = _rig.Prepared(media.Silent);
        player.Url = media.WithSound;

        // The old state is gone as soon as the URL changes, before Prepare is called for the new
        // one.
        Assert.False(player.IsPrepared);
        Assert.Null(player.Texture);
        player.Prepare();
        Assert.True(_rig.Host.RunUntil(() => player.IsPrepared));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("corrupt")]
    [InlineData("empty")]
    public void Files_that_are_not_videos_never_prepare_and_say_why(string kind)
    {
        var path = kind switch
        {
            "missing" => Path.Combine(media.Folder, "nothing-here.mp4"),
            "corrupt" => media.Corrupt,
            _ => "",
        };
        using var log = Log.Capture();
        var player = _rig.NewPlayer(path);
        player.Play();
        _rig.Host.RunUntil(() => !player.IsPreparing);
        // A few extra frames give a player that retries or reports again the chance to log a
        // second warning, which the count below would catch.
        _rig.Host.Step(5);

        Assert.False(player.IsPrepared);
        Assert.False(player.IsPlaying);
        Assert.Null(player.Texture);
        Assert.Equal(1, log.Count(LogLevel.Warning));
    }
}
