/*
 * Checks that a video player notices a decoder failing during playback, lets go of its stream and
 * can be prepared again. The test installs a fake backend in the engine, and the player opens its
 * streams through it. Setting Failure on the latest stream plays the part of the dying decoder,
 * and the next host step lets the player find it.
 */
using Platform.Graphics;
using Platform.Hosting;
using Platform.Logging;
using Platform.Scenes;
using Platform.Video;

namespace Platform.Tests.Video;

public sealed class DecoderFailureTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_player_whose_decoder_died_reports_not_prepared_and_can_prepare_again()
    {
        var backend = new OneFrameBackend();
        // Must be in place before Play, which leads the player to open its stream.
        _host.Engine.Video = backend;
        var player = new SceneObject("player").AddComponent<VideoPlayer>(p => p.Url = "clip.mp4");
        player.Play();
        Assert.True(_host.RunUntil(() => player.IsPrepared, 5));
        _host.Step(3);

        // Capturing starts only after playback is running, so the log covers the failure and what
        // follows.
        using var log = Log.Capture();
        backend.Last!.Failure = "decoder thread died";
        _host.Step();

        Assert.False(player.IsPrepared);
        Assert.False(player.IsPlaying);
        Assert.Equal("decoder thread died", player.Error);
        Assert.True(log.Contains("Video not prepared (clip.mp4): decoder thread died "));
        // Last is still the failed stream here, as nothing has been reopened yet.
        Assert.True(backend.Last.Disposed);

        player.Prepare();
        Assert.True(_host.RunUntil(() => player.IsPrepared, 5));
        // A count of 2 shows that the second Prepare opened a new stream instead of reusing the
        // dead one.
        Assert.Equal(2, backend.Opened);
    }

    /// <summary>Stands in for a decoder: a two-by-two video whose single frame is always there, and a failure the test sets.</summary>
    private sealed class OneFrameBackend : IVideoBackend
    {
        /// <summary>
        /// Replaced on every open, so read it again after a new Prepare.
        /// </summary>
        public FakeStream? Last { get; private set; }

        public int Opened { get; private set; }

        /// <summary>
        /// Returns a finished task and ignores progress and cancellation, so opening cannot fail or
        /// wait.
        /// </summary>
        public Task<IVideoStream> OpenAsync(string source, VideoOpenOptions options, IProgress<double>? progress, CancellationToken cancel)
        {
            Opened++;
            Last = new FakeStream();
            return Task.FromResult<IVideoStream>(Last);
        }
    }

    private sealed class FakeStream : IVideoStream
    {
        public VideoInfo Info { get; } = new(2, 2, 30, 30, 0);

        public Task<IReadOnlyList<string>> AudioTrackFiles { get; } = Task.FromResult<IReadOnlyList<string>>([]);

        public bool Looping { get; set; }

        public long DroppedFrames => 0;

        public string? Failure { get; set; }

        public bool Disposed { get; private set; }

        public void Seek(long frameIndex)
        {
        }

        /// <summary>
        /// Stamps whatever frame is due and leaves the texture untouched, so the player never lacks
        /// a frame and only Failure can stop it.
        /// </summary>
        public VideoFrameStamp? TakeFrame(long dueSequence, Texture texture) => new(dueSequence, dueSequence);

        public void Dispose() => Disposed = true;
    }
}
