/*
 * Checks how players fetch videos over HTTP into the rig's cache, using a local server whose
 * routes serve a file whole, slowly, cut off or stalled. Each player is driven by stepping the
 * headless engine until its preparation ends, then the tests compare the cached file and the
 * server's log of Range headers with what should have happened. That log gets one entry per
 * request, so its count also tells whether a download was shared, reused or resumed.
 */
using Platform.Logging;

namespace Platform.Media.Tests.Video;

[Collection(MediaCollection.Name)]
public sealed class VideoUrlTests : IDisposable
{
    private readonly MediaFixture _media;
    private readonly PlayerRig _rig;
    private readonly TestFileServer _server;

    public VideoUrlTests(MediaFixture media)
    {
        _media = media;
        _rig = new PlayerRig(media.Ffmpeg);
        // The served copies lie under the host's data folder but apart from the media-cache folder
        // the rig uses, so a file found in the cache must have come through a download.
        var folder = Path.Combine(_rig.Host.DataDir, "served");
        Directory.CreateDirectory(folder);
        File.Copy(_media.Silent, Path.Combine(folder, "clip.mp4"));
        File.Copy(_media.Corrupt, Path.Combine(folder, "broken.mp4"));
        _server = TestFileServer.Start(folder);
    }

    public void Dispose()
    {
        // The server goes first because its folder belongs to the host's data directory.
        _server.Dispose();
        _rig.Dispose();
    }

    [Fact]
    public void A_url_is_downloaded_into_the_cache_and_plays()
    {
        var url = _server.Url("files/clip.mp4");
        var player = _rig.Prepared(url.AbsoluteUri);

        Assert.Equal(1, player.DownloadProgress);
        Assert.Equal(60, player.FrameCount);
        Assert.Equal(0, PlayerRig.ShownCode(player));
        var cached = _rig.Backend.Urls.PathFor(url);
        // Equal lengths show that the whole file arrived, not just enough of it to show the first
        // frame.
        Assert.Equal(new FileInfo(_media.Silent).Length, new FileInfo(cached).Length);

        player.Time = 1.0;
        _rig.WaitForFrame(player, 30);
        Assert.Equal(30, PlayerRig.ShownCode(player));
    }

    [Fact]
    public void A_second_player_of_the_same_url_uses_the_cached_file()
    {
        var url = _server.Url("files/clip.mp4").AbsoluteUri;
        _rig.Prepared(url);
        // Taken after the first player is ready; an unchanged count later means that the second
        // sent no request at all, not even one to check for a newer file.
        var requests = _server.Ranges.Count;

        _rig.Prepared(url);

        Assert.Equal(requests, _server.Ranges.Count);
    }

    [Fact]
    public void Two_players_share_one_download_and_one_giving_up_leaves_the_other_playing()
    {
        var url = _server.Url("slow/clip.mp4");
        var leaving = _rig.NewPlayer(url.AbsoluteUri, "leaving");
        var staying = _rig.NewPlayer(url.AbsoluteUri, "staying");
        leaving.Prepare();
        staying.Prepare();
        // Waits until bytes are flowing, so that one player leaves in the middle of the transfer;
        // the slow route pauses after each 4096-byte piece to keep that moment open.
        Assert.True(_rig.Host.RunUntil(() => _server.Ranges.Count == 1 && staying.DownloadProgress > 0));

        leaving.SceneObject.Destroy();
        Assert.True(_rig.Host.RunUntil(() => !staying.IsPreparing));

        Assert.True(staying.IsPrepared, staying.Error);
        // A restart after the first player left would have added a second request, and the byte
        // comparison below rules out a file damaged by the departure.
        Assert.Single(_server.Ranges);
        Assert.Equal(File.ReadAllBytes(_media.Silent), File.ReadAllBytes(_rig.Backend.Urls.PathFor(url)));
    }

    [Fact]
    public void A_download_that_stalls_fails_the_player_after_the_idle_time_instead_of_preparing_for_ever()
    {
        _rig.Host.Engine.Downloads.IdleSeconds = 3;
        var url = _server.Url("stall/clip.mp4");
        var player = _rig.NewPlayer(url.AbsoluteUri);
        player.Prepare();
        // The idle time counts from the last byte, and the failure comes back from the transfer's thread: the clock
        // stands still while either travels, so only the engine's idle time is measured however slow the machine.
        Assert.True(_rig.Host.Settle(() => player.DownloadProgress >= 0.49), "the first half never arrived");
        // Read once the first half has arrived, because the idle time starts over with received
        // data.
        var start = _rig.Host.Engine.Time.UnscaledTime;
        // 3 s of clock are some 180 frames, each waiting briefly for the transfer: on a host busy with other test
        // runs that has taken over 10 s of real time, so the real-time limit is only a backstop against a hang.
        Assert.True(_rig.Host.RunUntil(() => _rig.Host.Engine.Downloads.Watchdog.Count == 0, 60), "the watchdog never gave up");
        Assert.True(_rig.Host.Settle(() => !player.IsPreparing), "the player still prepares");

        Assert.False(player.IsPrepared);
        Assert.Contains("no data for 3 s", player.Error, StringComparison.Ordinal);
        // Measured on the engine's clock: no earlier than the 3 s set above, with half a second to
        // notice and report it.
        Assert.InRange(_rig.Host.Engine.Time.UnscaledTime - start, 3, 3.5);
        Assert.False(File.Exists(_rig.Backend.Urls.PathFor(url)));
    }

    /// <summary>
    /// Three different ways to fail: the server has no such file, the file arrives whole but is no
    /// video, and the connection drops halfway. The middle case matters most for the cache, as a
    /// complete but undecodable download must not stay to be reused.
    /// </summary>
    [Theory]
    [InlineData("files/none.mp4", "404")]
    [InlineData("files/broken.mp4", "decode")]
    [InlineData("cut/clip.mp4", "failed")]
    public void A_url_that_fails_never_prepares_and_leaves_no_file_to_reuse(string path, string reason)
    {
        using var log = Log.Capture();
        var url = _server.Url(path);
        var player = _rig.NewPlayer(url.AbsoluteUri);
        player.Prepare();
        Assert.True(_rig.Host.RunUntil(() => !player.IsPreparing));

        Assert.False(player.IsPrepared);
        Assert.Contains(reason, player.Error, StringComparison.Ordinal);
        Assert.True(log.ContainsPart("Video not prepared"));
        Assert.False(File.Exists(_rig.Backend.Urls.PathFor(url)));
    }

    [Fact]
    public async Task A_cut_download_resumes_with_a_range_request()
    {
        var cutUrl = _server.Url("cut/clip.mp4");
        var fullUrl = _server.Url("files/clip.mp4");
        var cache = _rig.Backend.Urls;
        // Left unawaited because the engine has to be stepped for the fetch to finish.
        var cut = cache.FetchAsync(cutUrl, null, CancellationToken.None);
        Assert.True(_rig.Host.RunUntil(() => cut.IsCompleted));
        // Task.Exception wraps the failure in an AggregateException, so the real one is its inner
        // exception.
        Assert.IsType<Platform.Video.VideoOpenException>(cut.Exception?.InnerException);
        // Same cache entry, now served whole: move the part file over to the full URL's name.
        File.Move(cache.PathFor(cutUrl) + ".part", cache.PathFor(fullUrl) + ".part");
        // The tag moves together with its part file, so the second fetch finds the same state an
        // interrupted download of its own URL would have left.
        File.Move(cache.PathFor(cutUrl) + ".part.tag", cache.PathFor(fullUrl) + ".part.tag");
        // Measured before the second fetch, which uses up the part file.
        var half = new FileInfo(cache.PathFor(fullUrl) + ".part").Length;

        var fetch = cache.FetchAsync(fullUrl, null, CancellationToken.None);
        Assert.True(_rig.Host.RunUntil(() => fetch.IsCompleted));
        var path = await fetch; // already complete: no continuation to schedule

        // An open-ended range starting at the part's length asks for just the missing bytes: with
        // 1000 bytes present it would be bytes=1000-.
        Assert.Equal($"bytes={half}-", _server.Ranges.Last());
        Assert.Equal(File.ReadAllBytes(_media.Silent), File.ReadAllBytes(path));
        Assert.False(File.Exists(path + ".part"));
    }
}
