using System.Numerics;

namespace Platform.Tracking;

/// <summary>
/// The geometry of the video surface templates, as the card placement arithmetic expects it: the flat
/// rectangle spans 10 × 10 in its x–z plane, the upright rectangle 10 × 10 and the circle a disc of diameter 1
/// in their x–y planes. The placements turn each template half a turn, so the picture's right edge lies towards
/// the template's −x: texture coordinates are laid out so that, once placed on a card, a video reads upright
/// and unmirrored from the camera.
/// </summary>
public static class VideoSurfaceGeometry
{
    private const int CircleSegments = 48;

    /// <summary>Rectangle template of option 0: x–z plane, the picture's top towards −z.</summary>
    public static SurfaceMesh FlatRectangle { get; } = Rectangle((x, y) => new Vector3(x, 0, -y));

    /// <summary>Rectangle templates of the other options: x–y plane, the picture's top towards +y.</summary>
    public static SurfaceMesh UprightRectangle { get; } = Rectangle((x, y) => new Vector3(x, y, 0));

    /// <summary>Circle template: disc of diameter 1 in the x–y plane, the picture's top towards +y.</summary>
    public static SurfaceMesh Circle { get; } = Disc();

    /// <summary>
    /// <paramref name="place"/> maps picture-plane coordinates (x towards the picture's left, y towards its top,
    /// each −5…5) into the template.
    /// </summary>
    private static SurfaceMesh Rectangle(Func<float, float, Vector3> place)
    {
        Vector2[] uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        var positions = uv.Select(t => place(5 - 10 * t.X, 5 - 10 * t.Y)).ToArray();
        return new SurfaceMesh(positions, uv, [0, 1, 2, 0, 2, 3]);
    }

    private static SurfaceMesh Disc()
    {
        var positions = new List<Vector3> { Vector3.Zero };
        var uv = new List<Vector2> { new(0.5f, 0.5f) };
        var triangles = new List<int>();
        for (var i = 0; i <= CircleSegments; i++)
        {
            var angle = 2 * MathF.PI * i / CircleSegments;
            var u = 0.5f + 0.5f * MathF.Cos(angle);
            var v = 0.5f - 0.5f * MathF.Sin(angle);
            uv.Add(new Vector2(u, v));
            positions.Add(new Vector3(0.5f - u, 0.5f - v, 0));
            if (i > 0)
                triangles.AddRange([0, i, i + 1]);
        }
        return new SurfaceMesh(positions, uv, triangles);
    }
}
