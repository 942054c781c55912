using System.Numerics;

namespace Platform.Tracking;

/// <summary>A flat mesh to show a video on: positions, texture coordinates (v = 0 at the picture's top row) and triangles.</summary>
public sealed record SurfaceMesh(IReadOnlyList<Vector3> Positions, IReadOnlyList<Vector2> TextureCoordinates, IReadOnlyList<int> Triangles);
