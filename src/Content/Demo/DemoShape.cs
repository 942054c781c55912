namespace Content.Demo;

/// <summary>A video surface as the catalogue file gives it (sizes in metres of the card).</summary>
public sealed record DemoShape(string Shape, int OptionValue, float Scale, float OffsetX, float OffsetY, float Width, float Height)
{
    /// <summary>The whole card: 8 × 12 cm.</summary>
    public static DemoShape FullCard { get; } = new("rectangle", 0, 1f, 0f, 0f, 0.08f, 0.12f);
}
