namespace Content.Pack;

/// <summary>
/// How well one card will be recognised, 0–100, from its feature count, how evenly the features cover the
/// picture and how distinct they are from each other (repetitive pictures score low). <see cref="Warning"/>
/// says what is weak, or is null.
/// </summary>
public sealed record CardQuality(string Name, int Score, int Features, double Coverage, double Distinctiveness, string? Warning)
{
    public const int WeakScore = 50;

    public static CardQuality Rate(string name, int features, double coverage, double distinctiveness)
    {
        var score = (int)Math.Round(40 * Math.Min(1, features / 150.0) + 35 * coverage + 25 * distinctiveness);
        string? warning = null;
        if (features < 60)
            warning = "few features: the picture is too plain";
        else if (coverage < 0.5)
            warning = "features crowd into part of the picture";
        else if (distinctiveness < 0.5)
            warning = "repetitive picture: features look alike";
        else if (score < WeakScore)
            warning = "weak card";
        return new CardQuality(name, Math.Clamp(score, 0, 100), features, coverage, distinctiveness, warning);
    }
}
