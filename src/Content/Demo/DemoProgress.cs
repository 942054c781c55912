namespace Content.Demo;

/// <summary>How far the demo generation is: steps done of all, and what runs now.</summary>
public readonly record struct DemoProgress(int Done, int Total, string What)
{
    public float Fraction => Total == 0 ? 1f : Done / (float)Total;
}
