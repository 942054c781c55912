namespace Content.Pack;

/// <summary>Two cards of one archive that look alike to the tracker: <see cref="Share"/> of A's features match B.</summary>
public sealed record CardConfusion(string A, string B, double Share)
{
    /// <summary>From this share on, the pair is reported as a warning.</summary>
    public const double WarnShare = 0.25;
}
