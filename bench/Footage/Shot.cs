namespace FootageBench;

/// <summary>
/// One clip of footage: a table top, the pictures lying on it, how the camera moves and what the light, the lens
/// and the user's fingers do meanwhile. Everything is a function of time, so a frame can be rendered at any instant
/// (motion blur averages several instants of one exposure).
/// </summary>
internal sealed class Shot
{
    public const double FrameRate = 30;

    public required string Name { get; init; }

    public required int Background { get; init; }

    public required int Seed { get; init; }

    public required int Frames { get; init; }

    /// <summary>Targets and distractors on the table; glare and fingers refer to them by position in this list.</summary>
    public required IReadOnlyList<LaidCard> Cards { get; init; }

    public required Func<double, ViewCamera> Camera { get; init; }

    /// <summary>Exposure gain (1 = well lit) and white balance (multipliers for blue, green, red) at a time.</summary>
    public Func<double, (double Gain, double Blue, double Green, double Red)> Light { get; init; } = _ => (1, 1, 1, 1);

    /// <summary>Defocus blur (Gaussian sigma, pixels) at a time.</summary>
    public Func<double, double> Defocus { get; init; } = _ => 0.6;

    public IReadOnlyList<Glare> Glares { get; init; } = [];

    public IReadOnlyList<Finger> Fingers { get; init; } = [];

    /// <summary>Stretches (frames) where blur, glare or an occlusion makes a card hard to see: after each ends, the card should be back soon.</summary>
    public IReadOnlyList<(int Card, int Start, int End, string Kind)> Disturbances { get; init; } = [];
}

/// <summary>A picture on the table: a target (by index) or a distractor, its centre (x, z), turn and how far it is lifted off the table (degrees).</summary>
internal sealed record LaidCard(int Target, int Distractor, float X, float Z, double Yaw, double Lift = 0)
{
    public bool IsTarget => Target >= 0;
}

/// <summary>A specular reflection sweeping across card <see cref="Card"/> between two times.</summary>
internal sealed record Glare(int Card, double Start, double End, double Strength);

/// <summary>A finger reaching over card <see cref="Card"/> from one of its edges, covering at most <see cref="Coverage"/> of it.</summary>
internal sealed record Finger(int Card, double Start, double End, double Coverage, int Edge);
