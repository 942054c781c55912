using Platform.Graphics;
using Platform.Scenes;
using Platform.Tracking;
using Platform.Video;

namespace Velora;

/// <summary>
/// The video surface templates of the catalogue edition: a mesh with a renderer and a video player that draws onto
/// it. Rectangle option 0 lies in its x–z plane, the other options and the circle in their x–y plane; the
/// rectangles span 10 units, the circle 1, as the card placement expects.
/// </summary>
public static class VideoSurfaceTemplates
{
    public static SceneTemplate Circle { get; } = Make("CirclePrefab", VideoSurfaceGeometry.Circle);

    /// <summary>By shape option: 0 flat on the card, 1 and 2 upright.</summary>
    public static IReadOnlyList<SceneTemplate> Rectangles { get; } =
    [
        Make("RectanglePrefab0", VideoSurfaceGeometry.FlatRectangle),
        Make("RectanglePrefab1", VideoSurfaceGeometry.UprightRectangle),
        Make("RectanglePrefab2", VideoSurfaceGeometry.UprightRectangle),
    ];

    private static SceneTemplate Make(string name, SurfaceMesh mesh) => new(name, root =>
    {
        var player = root.AddComponent<VideoPlayer>();
        root.AddComponent<SurfaceRenderer>(renderer =>
        {
            renderer.Mesh = mesh;
            renderer.Player = player;
        });
    });
}
