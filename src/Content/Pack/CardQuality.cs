using System.Globalization;

namespace Content.Pack;

/// <summary>
/// How well one card will be recognised, 0–100. With a findability trial (the usual case) the score is the weighted
/// share of the trial's conditions in which the card was found; without one it is estimated from the feature count,
/// how evenly the features cover the picture and how distinct they are. <see cref="Warning"/> says what is weak and
/// why, or is null. <see cref="SmallestWidth"/> is the smallest share of the frame width it was found at.
/// </summary>
public sealed record CardQuality(string Name, int Score, int Features, double Coverage, double Distinctiveness, string? Warning,
    double? SmallestWidth = null, bool Tried = false)
{
    public const int WeakScore = 50;

    /// <summary>From this score on a card needs no warning: it is found at 15 % of the frame width and in most conditions.</summary>
    public const int GoodScore = 70;

    private const int PlainFeatures = 60;
    private const double CornerCoverage = 0.5;

    /// <summary>An estimate from the features alone (no trial).</summary>
    public static CardQuality Rate(string name, int features, double coverage, double distinctiveness)
    {
        var score = (int)Math.Round(40 * Math.Min(1, features / 150.0) + 35 * coverage + 25 * distinctiveness);
        string? warning = null;
        if (features < PlainFeatures / 2)
            warning = "too plain: few details to find it by";
        else if (coverage < CornerCoverage)
            warning = "detail only in one corner: the rest of the picture gives nothing to find it by";
        else if (features < PlainFeatures)
            warning = "too plain: few details to find it by";
        else if (distinctiveness < 0.5)
            warning = "repetitive picture: features look alike";
        else if (score < WeakScore)
            warning = "weak card";
        return new CardQuality(name, Math.Clamp(score, 0, 100), features, coverage, distinctiveness, warning);
    }

    /// <summary>The score from a findability trial, with the reason a weak card is weak.</summary>
    public static CardQuality Rate(string name, int features, double coverage, double distinctiveness, FindabilityTrial.Outcome trial,
        IReadOnlyList<string> looksLike)
    {
        var score = trial.Score;
        var foundAt15 = trial.Found[1] > 0;
        string? warning = null;
        var alike = looksLike.Concat(trial.TakenFor).Distinct(StringComparer.Ordinal).ToList();
        if (score < GoodScore || !foundAt15 || trial.TakenFor.Count > 0)
        {
            // Found upright at 15 % but missed there in a harder condition: name the conditions it missed.
            var missed = FindabilityTrial.Conditions.Select((c, i) => (c, i))
                .Where(x => x.c.Width >= 0.15 && trial.Found[x.i] < 1).Select(x => x.c.Name).ToList();
            var where = trial.SmallestWidth is not { } smallest ? "not found even at 25% of the frame width"
                : smallest <= 0.15 && missed.Count > 0 ? "missed at " + string.Join(", ", missed)
                : string.Create(CultureInfo.InvariantCulture, $"not found below {100 * smallest:F0}% of the frame width");
            // A picture with a little detail crowded into one part is told apart from one with hardly any detail at all.
            var reason = features < PlainFeatures / 2 ? "too plain"
                : coverage < CornerCoverage ? "detail only in one corner"
                : features < PlainFeatures ? "too plain"
                : alike.Count > 0 ? "looks like card " + string.Join(", ", alike)
                : distinctiveness < 0.5 ? "repetitive picture"
                : null;
            warning = reason is null ? where : $"{reason}: {where}";
            if (trial.SmallestWidth is { } found && found <= 0.10 && score >= GoodScore)
                warning = reason;
        }
        return new CardQuality(name, score, features, coverage, distinctiveness, warning, trial.SmallestWidth, Tried: true);
    }
}
