/*
 * Holds the result of a pack run and renders it as text: a heading, a row per card, the suspicious
 * pairs and a closing count. The table and HasWarnings share one pair filter, so they agree on
 * which pairs matter.
 */
using System.Globalization;
using System.Text;

namespace Content.Pack;

/// <summary>What building an archive produced: the file, each card's quality and the card pairs that may be confused.</summary>
public sealed record PackReport(string ArchivePath, IReadOnlyList<CardQuality> Cards, IReadOnlyList<CardConfusion> Confusions)
{
    /// <summary>
    /// Confusions also holds harmless pairs, so they are filtered here; a share of exactly 0.25
    /// counts.
    /// </summary>
    public IEnumerable<CardConfusion> ConfusionWarnings => Confusions.Where(c => c.Share >= CardConfusion.WarnShare);

    public bool HasWarnings => Cards.Any(c => c.Warning is not null) || ConfusionWarnings.Any();

    /// <summary>The table printed by the pack tool.</summary>
    public string FormatTable()
    {
        var text = new StringBuilder();
        // Never narrower than the heading "card"; DefaultIfEmpty stops Max throwing when there are
        // no cards.
        var width = Math.Max(4, Cards.Select(c => c.Name.Length).DefaultIfEmpty(4).Max());
        text.AppendLine(CultureInfo.InvariantCulture, $"{"card".PadRight(width)}  score  found at  features  coverage  distinct  note");
        foreach (var card in Cards)
        {
            // Blank means the card was only estimated, "never" that it was tried without a
            // smallest width.
            var foundAt = !card.Tried ? "" : card.SmallestWidth is { } w ? string.Create(CultureInfo.InvariantCulture, $"{100 * w:F0}%") : "never";
            // The field widths 5 and 8 match the heading's words, so change both together.
            text.AppendLine(CultureInfo.InvariantCulture,
                $"{card.Name.PadRight(width)}  {card.Score,5}  {foundAt,8}  {card.Features,8}  {card.Coverage,8:P0}  {card.Distinctiveness,8:P0}  {(card.Warning is null ? "" : "WARNING: " + card.Warning)}");
        }
        foreach (var pair in ConfusionWarnings)
            text.AppendLine(CultureInfo.InvariantCulture, $"WARNING: {pair.A} and {pair.B} look alike ({pair.Share:P0} of features match)");
        text.Append(CultureInfo.InvariantCulture, $"{Cards.Count} cards -> {ArchivePath}");
        return text.ToString();
    }
}
