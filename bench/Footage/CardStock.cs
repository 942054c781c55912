using Content.Demo;
using OpenCvSharp;
using Platform.Media.Camera;
using Platform.Media.Tracking;
using Platform.Tracking;

namespace FootageBench;

/// <summary>
/// The pictures of the footage: targets (every demo card, topped up with sample cards to <see cref="TargetCount"/>)
/// and distractors that are not targets (cards of an unloaded package in the same style, other sample cards).
/// </summary>
internal sealed class CardStock : IDisposable
{
    public const int TargetCount = 50;
    public const float CardWidth = 0.08f;
    public const float CardHeight = 0.12f;

    private CardStock(List<TargetData> targets, List<Mat> targetPictures, List<Mat> distractors, int demoCards)
    {
        Targets = targets;
        TargetPictures = targetPictures;
        Distractors = distractors;
        DemoCards = demoCards;
    }

    /// <summary>Target data as the tracker loads it; index i matches <see cref="TargetPictures"/>[i].</summary>
    public IReadOnlyList<TargetData> Targets { get; }

    /// <summary>BGR pictures of the targets (the demo cards first).</summary>
    public IReadOnlyList<Mat> TargetPictures { get; }

    /// <summary>BGR pictures that look like cards but are not targets.</summary>
    public IReadOnlyList<Mat> Distractors { get; }

    /// <summary>How many of the targets are demo cards (the rest are sample cards).</summary>
    public int DemoCards { get; }

    /// <summary>The targets of <see cref="Create"/> topped up with more sample cards to <paramref name="count"/>, without keeping their pictures.</summary>
    public static List<TargetData> ManyTargets(CardStock stock, int count)
    {
        var targets = new List<TargetData>(stock.Targets);
        // Seeds well clear of the distractors' (500 on), so no distractor is a target.
        for (var i = 1000; targets.Count < count; i++)
        {
            using var picture = SampleCardPictures.Draw(i);
            var prepared = TargetPreparation.Prepare(picture) ?? throw new InvalidOperationException("card picture too small");
            targets.Add(new TargetData("sample_" + i, CardWidth, CardHeight, prepared.Features, prepared.ReferencePicture));
        }
        return targets;
    }

    public static CardStock Create(int count = TargetCount)
    {
        var pictures = new List<(string Name, Mat Picture)>();
        foreach (var package in DemoCatalogue.Packages)
            pictures.AddRange(package.Cards.Select(card => (card.Name, CardArt.Paint(package, card))));
        var demo = pictures.Count;
        for (var i = 0; pictures.Count < count; i++)
            pictures.Add(("sample_" + i, SampleCardPictures.Draw(i)));

        return FromPictures(pictures, demo);
    }

    /// <summary>Targets made from <paramref name="pictures"/> (BGR, 2 : 3; the stock owns them), with the usual distractors.</summary>
    public static CardStock FromPictures(List<(string Name, Mat Picture)> pictures, int demoCards)
    {
        var targets = new List<TargetData>();
        foreach (var (name, picture) in pictures)
        {
            var prepared = TargetPreparation.Prepare(picture) ?? throw new InvalidOperationException("card picture too small");
            targets.Add(new TargetData(name, CardWidth, CardHeight, prepared.Features, prepared.ReferencePicture));
        }

        var decoy = new DemoPackage("night_market", "Night Market", "Decoy", "", [.. Enumerable.Range(1, 8).Select(i => new DemoCard($"market_{i:D2}", "X"))])
        {
            Hue = 95,
        };
        var distractors = decoy.Cards.Select(card => CardArt.Paint(decoy, card)).ToList();
        distractors.AddRange(Enumerable.Range(500, 12).Select(SampleCardPictures.Draw));
        return new CardStock(targets, [.. pictures.Select(p => p.Picture)], distractors, demoCards);
    }

    public void Dispose()
    {
        foreach (var picture in TargetPictures.Concat(Distractors))
            picture.Dispose();
    }
}
