using System.Numerics;

namespace Desktop.Rendering;

/// <summary>
/// Outlines of the shapes an image can take, as convex polygons in its local rectangle
/// (y up, counter-clockwise): plain and rounded rectangles, cut by a linear fill or a radial sweep.
/// Everything writes into caller-owned buffers so drawing allocates nothing.
/// </summary>
internal static class ShapeGeometry
{
    /// <summary>Enough room for a rounded rectangle, one cut and the radial extras.</summary>
    public const int MaxPoints = 4 * (MaxCornerSegments + 1) + 8;

    public const int MaxCornerSegments = 16;

    /// <summary>Outline of a rectangle whose corners are rounded by <paramref name="radius"/> (0 = sharp).</summary>
    public static int RoundedRect(float x, float y, float width, float height, float radius, int segments, Span<Vector2> points)
    {
        radius = Math.Clamp(radius, 0f, Math.Min(width, height) / 2f);
        if (radius <= 0.01f || segments < 1)
        {
            points[0] = new Vector2(x, y);
            points[1] = new Vector2(x + width, y);
            points[2] = new Vector2(x + width, y + height);
            points[3] = new Vector2(x, y + height);
            return 4;
        }

        segments = Math.Min(segments, MaxCornerSegments);
        var count = 0;
        // Corner centres in counter-clockwise order starting bottom-right, each sweeping a quarter turn.
        Span<Vector2> centres =
        [
            new(x + width - radius, y + radius),
            new(x + width - radius, y + height - radius),
            new(x + radius, y + height - radius),
            new(x + radius, y + radius),
        ];
        for (var corner = 0; corner < 4; corner++)
        {
            var start = -MathF.PI / 2f + corner * MathF.PI / 2f;
            for (var i = 0; i <= segments; i++)
            {
                var angle = start + i * (MathF.PI / 2f) / segments;
                points[count++] = centres[corner] + radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            }
        }
        return count;
    }

    /// <summary>Keeps the part of a convex polygon where dot(p, normal) ≤ limit.</summary>
    public static int ClipHalfPlane(ReadOnlySpan<Vector2> polygon, Vector2 normal, float limit, Span<Vector2> output)
    {
        var count = 0;
        for (var i = 0; i < polygon.Length; i++)
        {
            var current = polygon[i];
            var next = polygon[(i + 1) % polygon.Length];
            var dc = Vector2.Dot(current, normal) - limit;
            var dn = Vector2.Dot(next, normal) - limit;
            if (dc <= 0)
                output[count++] = current;
            if ((dc < 0 && dn > 0) || (dc > 0 && dn < 0))
                output[count++] = current + (next - current) * (dc / (dc - dn));
        }
        return count;
    }

    /// <summary>
    /// The slice of a convex polygon swept from <paramref name="startAngle"/> by <paramref name="sweep"/>
    /// radians around <paramref name="centre"/> (negative = clockwise), as a fan whose first point is the centre.
    /// </summary>
    public static int RadialSlice(ReadOnlySpan<Vector2> polygon, Vector2 centre, float startAngle, float sweep, Span<Vector2> output)
    {
        var span = Math.Min(MathF.Abs(sweep), MathF.Tau);
        var clockwise = sweep < 0;
        var count = 0;
        output[count++] = centre;
        output[count++] = RayHit(polygon, centre, startAngle);

        // Polygon corners lie in counter-clockwise angle order; walk them in the sweep's direction.
        var n = polygon.Length;
        var first = 0;
        var best = float.MaxValue;
        for (var i = 0; i < n; i++)
        {
            var rel = RelativeAngle(polygon[i], centre, startAngle, clockwise);
            if (rel < best)
            {
                best = rel;
                first = i;
            }
        }
        for (var step = 0; step < n; step++)
        {
            var index = clockwise ? (first - step + n) % n : (first + step) % n;
            var rel = RelativeAngle(polygon[index], centre, startAngle, clockwise);
            if (rel <= 1e-5f)
                continue;
            if (rel >= span)
                break;
            output[count++] = polygon[index];
        }
        output[count++] = RayHit(polygon, centre, startAngle + (clockwise ? -span : span));
        return count;
    }

    private static float RelativeAngle(Vector2 point, Vector2 centre, float startAngle, bool clockwise)
    {
        var angle = MathF.Atan2(point.Y - centre.Y, point.X - centre.X);
        var rel = clockwise ? startAngle - angle : angle - startAngle;
        rel %= MathF.Tau;
        return rel < 0 ? rel + MathF.Tau : rel;
    }

    /// <summary>Where a ray from an inner point leaves the convex polygon.</summary>
    private static Vector2 RayHit(ReadOnlySpan<Vector2> polygon, Vector2 origin, float angle)
    {
        var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var bestT = float.MaxValue;
        for (var i = 0; i < polygon.Length; i++)
        {
            var p = polygon[i];
            var edge = polygon[(i + 1) % polygon.Length] - p;
            var denominator = Cross(direction, edge);
            if (MathF.Abs(denominator) < 1e-9f)
                continue;
            var toP = p - origin;
            var t = Cross(toP, edge) / denominator;
            var u = Cross(toP, direction) / denominator;
            if (t >= 0 && u >= -1e-4f && u <= 1 + 1e-4f && t < bestT)
                bestT = t;
        }
        return bestT == float.MaxValue ? origin : origin + direction * bestT;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
