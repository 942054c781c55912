using System.Numerics;
using Platform.Graphics;
using Platform.Logging;
using Platform.Scenes;
using Platform.Tasks;
using Platform.Tracking;
using Platform.Video;

namespace ArCommon;

/// <summary>
/// A small player for trying a video on a plane (the developer panel makes one): its object carries the
/// player and the surface it draws on; <see cref="PlayWithPath"/> sizes the plane and plays at once.
/// </summary>
public abstract class ArVideoPlayerBase : Component
{
    private VideoPlayer? _videoPlayer;
    private SceneObject? _videoPlane;

    public VideoPlayer? VideoPlayer => _videoPlayer;

    /// <summary>The plane the video shows on; taken on the first frame.</summary>
    public SceneObject? VideoPlane => _videoPlane;

    /// <summary>Plays <paramref name="path"/> without waiting for preparation; a positive width sizes the plane (a tenth of each side, the template being 10 units).</summary>
    public void PlayWithPath(string path, Vector2 size)
    {
        Log.Info("> PlayWithPath ({0}) size({1}, {2}) ", path, size.X, size.Y);
        if (_videoPlayer is null)
            return;
        var plane = _videoPlane ?? _videoPlayer.SceneObject;
        if (size.X > 0)
            plane.LocalScale = new Vector3(size.X * 0.1f, plane.LocalScale.Y, size.Y * 0.1f);
        _videoPlayer.Url = path;
        _videoPlayer.Play();
    }

    /// <summary>Streams are not played here; the call does nothing.</summary>
    public void PlayWithUrl(string path)
    {
    }

    protected override void OnCreate()
    {
        _videoPlayer = SceneObject.GetComponent<VideoPlayer>() ?? SceneObject.AddComponent<VideoPlayer>();
        if (SceneObject.GetComponent<SurfaceRenderer>() is null)
        {
            SceneObject.AddComponent<SurfaceRenderer>(r =>
            {
                r.Mesh = VideoSurfaceGeometry.FlatRectangle;
                r.Player = _videoPlayer;
            });
        }
    }

    protected override void OnFirstFrame()
    {
        _videoPlane = _videoPlayer?.SceneObject;
        ProcessVideoPlayAsync().Forget("ProcessVideoPlayAsync");
    }

    /// <summary>The edition's start-up task of the player.</summary>
    protected abstract Task ProcessVideoPlayAsync();
}
