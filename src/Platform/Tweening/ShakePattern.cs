using System.Numerics;

namespace Platform.Tweening;

/// <summary>
/// Builds the offsets a shake passes through: it starts and ends at zero, and each point in between
/// lies roughly opposite the previous one, turned away from exact opposition by up to the randomness
/// angle. A seeded generator makes the pattern the same on every run.
/// </summary>
internal static class ShakePattern
{
    /// <param name="seed">Start of the pseudo-random series; equal seeds give equal patterns.</param>
    /// <param name="segments">Number of straight moves between the points (at least 2).</param>
    /// <param name="strength">Largest offset per axis.</param>
    /// <param name="randomness">Degrees (0…180) by which a direction may stray from the opposite of the last one.</param>
    /// <param name="fadeOut">Offsets shrink linearly towards the end.</param>
    internal static Vector3[] Create(uint seed, int segments, Vector3 strength, float randomness, bool fadeOut)
    {
        var random = new SeededRandom(seed);
        var offsets = new Vector3[segments + 1];
        var maxTurn = Math.Clamp(randomness, 0f, 180f) * MathF.PI / 180f;
        var direction = random.UnitVector();
        for (var i = 1; i < segments; i++)
        {
            var magnitude = fadeOut ? (segments - i) / (float)segments : 1f;
            offsets[i] = direction * strength * magnitude;
            direction = Turn(-direction, random.UnitVector(), random.Next01() * maxTurn);
        }
        return offsets;
    }

    /// <summary>Turns <paramref name="direction"/> by <paramref name="angle"/> about an axis at right angles to it.</summary>
    private static Vector3 Turn(Vector3 direction, Vector3 randomVector, float angle)
    {
        var axis = Vector3.Cross(direction, randomVector);
        if (axis.LengthSquared() < 1e-6f)
            axis = Vector3.Cross(direction, MathF.Abs(direction.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
        return Vector3.Normalize(Vector3.Transform(direction, rotation));
    }

    /// <summary>Xorshift32: tiny, fast and the same on every platform.</summary>
    private struct SeededRandom(uint seed)
    {
        private uint _state = seed == 0 ? 0x6D2B79F5u : seed;

        public float Next01()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state >> 8) / (float)(1 << 24);
        }

        public Vector3 UnitVector()
        {
            // Uniform on the sphere: height uniform in -1…1, angle uniform around the axis.
            var z = (Next01() * 2f) - 1f;
            var angle = Next01() * 2f * MathF.PI;
            var ring = MathF.Sqrt(1f - (z * z));
            return new Vector3(ring * MathF.Cos(angle), ring * MathF.Sin(angle), z);
        }
    }
}
