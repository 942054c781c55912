using Content.Media;
using Platform.Hosting;
using Platform.Media.Video;
using Platform.Scenes;
using Platform.Video;

namespace Platform.Media.Tests.Video;

/// <summary>A headless engine with the real video backend, and helpers to make and watch players.</summary>
public sealed class PlayerRig : IDisposable
{

    public PlayerRig(Ffmpeg? ffmpeg)
    {
        Host = new HeadlessHost();
        Backend = new MediaVideoBackend(Path.Combine(Host.DataDir, "media-cache"), Host.Engine.Downloads, ffmpeg);
        Host.Engine.Video = Backend;
    }

    public HeadlessHost Host { get; }

    public MediaVideoBackend Backend { get; }

    public VideoPlayer NewPlayer(string url, string name = "player")
    {
        var player = new SceneObject(name).AddComponent<VideoPlayer>();
        player.Url = url;
        return player;
    }

    /// <summary>Prepares and waits (in real time, stepping frames) until prepared or failed.</summary>
    public VideoPlayer Prepared(string url)
    {
        var player = NewPlayer(url);
        player.Prepare();
        Assert.True(Host.RunUntil(() => !player.IsPreparing), "prepare did not finish");
        Assert.True(player.IsPrepared, "not prepared: " + player.Error);
        return player;
    }

    /// <summary>Steps frames without moving the clock far until the texture shows <paramref name="frame"/>.</summary>
    public void WaitForFrame(VideoPlayer player, long frame) =>
        Assert.True(Host.RunUntil(() => !player.IsSeeking && player.Frame == frame), $"frame {frame} never shown (at {player.Frame})");

    /// <summary>The frame number written into the pixels the player shows.</summary>
    public static long ShownCode(VideoPlayer player) =>
        FrameCode.Read(player.Texture!.Pixels, player.Texture.Width, player.Texture.Height);

    public void Dispose()
    {
        Host.Dispose();
    }
}
