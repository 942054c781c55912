/*
 * Checks ShapeGeometry's polygon builders by area instead of by vertex, so the tests hold whatever
 * point the outline starts at. Each builder fills a caller's buffer and returns the number of
 * points written, and only that part goes to Area.
 */
using System.Numerics;
using Desktop.Rendering;

namespace Desktop.Tests.Rendering;

public sealed class ShapeGeometryTests
{
    private static float Area(ReadOnlySpan<Vector2> polygon)
    {
        // Shoelace formula: the cross products of neighbouring points add up to twice the signed
        // area. The modulo closes the outline, and the absolute value makes winding irrelevant.
        var sum = 0f;
        for (var i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return MathF.Abs(sum) / 2;
    }

    [Theory]
    [InlineData(0.25f, -1, 2500)] // a quarter turn from the bottom covers a quarter
    [InlineData(0.5f, 1, 5000)]
    [InlineData(0.9f, -1, 9091.8f)] // the missing 36° wedge is a triangle on the bottom edge: 50 × 50 / tan 54° / 2
    public void A_radial_slice_of_a_square_follows_the_angle(float fill, int direction, float area)
    {
        Span<Vector2> square = stackalloc Vector2[ShapeGeometry.MaxPoints];
        var n = ShapeGeometry.RoundedRect(0, 0, 100, 100, 0, 1, square);
        var slice = new Vector2[ShapeGeometry.MaxPoints * 2];
        var count = ShapeGeometry.RadialSlice(square[..n], new Vector2(50, 50), -MathF.PI / 2, fill * MathF.Tau * direction, slice);
        Assert.Equal(area, Area(slice.AsSpan(0, count)), 1f);
    }

    [Fact]
    public void A_rounded_rectangle_loses_the_corners_and_a_half_plane_cut_keeps_the_fill()
    {
        Span<Vector2> shape = stackalloc Vector2[ShapeGeometry.MaxPoints];
        var n = ShapeGeometry.RoundedRect(0, 0, 200, 100, 20, 16, shape);
        var expected = 200 * 100 - (4 - MathF.PI) * 20 * 20;
        Assert.Equal(expected, Area(shape[..n]), 5f);

        Span<Vector2> cut = stackalloc Vector2[ShapeGeometry.MaxPoints];
        var square = ShapeGeometry.RoundedRect(0, 0, 200, 100, 0, 1, shape);
        // The kept side is x up to 130, so 130 × 100 = 13000 remains; the other side would give
        // 7000.
        var kept = ShapeGeometry.ClipHalfPlane(shape[..square], new Vector2(1, 0), 130, cut);
        Assert.Equal(13000, Area(cut[..kept]), 1f);
    }
}
