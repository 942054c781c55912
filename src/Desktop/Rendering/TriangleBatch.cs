using System.Numerics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Emits textured, coloured shapes into Raylib's batch, mapping each element's local points to
/// window pixels. Texture coordinates come from a linear map of local points (the rectangle the
/// texture spans and the part of the texture it shows). Everything goes in as quads (a triangle is
/// a quad with its last corner doubled), the batch's own mode: switching modes after choosing a
/// texture would make the batch fall back to its plain white texture.
/// </summary>
internal static class TriangleBatch
{
    /// <summary>A convex polygon as a triangle fan around its first point.</summary>
    public static void Fan(ReadOnlySpan<Vector2> points, in Matrix3x2 toPixels, in UvMap uv, Color color, uint texture)
    {
        if (points.Length < 3 || color.A == 0)
            return;
        Rlgl.CheckRenderBatchLimit((points.Length - 2) * 4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 1; i < points.Length - 1; i++)
        {
            Vertex(points[0], toPixels, uv);
            Vertex(points[i], toPixels, uv);
            Vertex(points[i + 1], toPixels, uv);
            Vertex(points[i + 1], toPixels, uv);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>An axis-aligned local rectangle (y up) with its own texture corners (v down).</summary>
    public static void Quad(float x0, float y0, float x1, float y1, in Matrix3x2 toPixels,
        float u0, float v0, float u1, float v1, Color color, uint texture)
    {
        if (color.A == 0)
            return;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Corner(x0, y1, u0, v0, toPixels);
        Corner(x0, y0, u0, v1, toPixels);
        Corner(x1, y0, u1, v1, toPixels);
        Corner(x1, y1, u1, v0, toPixels);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 local, in Matrix3x2 toPixels, in UvMap uv)
    {
        var p = Vector2.Transform(local, toPixels);
        Rlgl.TexCoord2f(uv.U(local.X), uv.V(local.Y));
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static void Corner(float x, float y, float u, float v, in Matrix3x2 toPixels)
    {
        var p = Vector2.Transform(new Vector2(x, y), toPixels);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
