using OpenCvSharp;
using Platform.Graphics;
using Platform.Media.Camera;
using Platform.Media.Pictures;
using Platform.Media.Tracking;
using Platform.Tracking;

namespace Content.Pack;

/// <summary>
/// Builds a target archive for one package from card pictures: features are extracted once here, each card is
/// rated, and every pair of cards is checked for confusion. The archive holds one template named after the
/// package, one child per card (named after the card) carrying <see cref="Components"/>, with found and lost
/// bound to <see cref="OnFound"/> and <see cref="OnLost"/>.
/// </summary>
public sealed class TargetArchiveBuilder
{
    public const float DefaultCardWidth = 0.08f;
    public const int MaxCards = TargetArchive.MaxTargets;

    private readonly List<(string Name, Func<Texture?> Picture, string Origin, float Width, float? Height)> _cards = [];

    public TargetArchiveBuilder(string packageName)
    {
        if (!IsSafeName(packageName))
            throw new ArgumentException($"({packageName}) cannot name a package file", nameof(packageName));
        PackageName = packageName;
    }

    public string PackageName { get; }

    /// <summary>Components attached to each target, by registered name.</summary>
    public IReadOnlyList<string> Components { get; init; } = ["ImageTarget", "ImageTargetHandler"];

    public IReadOnlyList<string> OnFound { get; init; } = ["ImageTargetHandler.OnTargetFound"];

    public IReadOnlyList<string> OnLost { get; init; } = ["ImageTargetHandler.OnTargetLost"];

    /// <summary>Whether each card is tried the way the tracker will meet it (a few seconds a card) rather than only estimated.</summary>
    public bool TryCards { get; init; } = true;

    public int Count => _cards.Count;

    /// <summary>Adds a card from a picture file. A null <paramref name="height"/> follows the picture's proportions.</summary>
    public void Add(string name, string picturePath, float width = DefaultCardWidth, float? height = null) =>
        Add(name, () => PictureCodec.Load(picturePath), picturePath, width, height);

    /// <summary>Adds a card from a picture in memory. A null <paramref name="height"/> follows the picture's proportions.</summary>
    public void Add(string name, Texture picture, float width = DefaultCardWidth, float? height = null) =>
        Add(name, () => picture, name, width, height);

    /// <summary>Writes the archive to <paramref name="path"/> (the file appears only when complete) and reports on it.</summary>
    /// <exception cref="InvalidDataException">A picture cannot be read or is too small; nothing is written.</exception>
    public PackReport Build(string path, IProgress<string>? progress = null)
    {
        if (_cards.Count == 0)
            throw new InvalidDataException("no cards to pack");
        var targets = new List<TargetArchiveWriter.Target>();
        var prepared = new List<PreparedTarget>();
        var pictures = new List<Texture>();
        foreach (var card in _cards)
        {
            progress?.Report($"-> card ({card.Name}) {targets.Count + 1}/{_cards.Count}");
            var picture = card.Picture() ?? throw new InvalidDataException(Unreadable(card.Name, card.Origin));
            var target = TargetPreparation.Prepare(picture)
                ?? throw new InvalidDataException($"the picture of ({card.Name}) is too small ({picture.Width}x{picture.Height})");
            var height = card.Height ?? card.Width * picture.Height / picture.Width;
            var data = new TargetData(card.Name, card.Width, height, target.Features, target.ReferencePicture);
            targets.Add(new TargetArchiveWriter.Target(card.Name, data, Components, OnFound, OnLost));
            prepared.Add(target);
            pictures.Add(picture);
        }

        progress?.Report("-> confusion check");
        var confusions = new List<CardConfusion>();
        for (var i = 0; i < targets.Count; i++)
        {
            for (var j = i + 1; j < targets.Count; j++)
            {
                var a = targets[i].Data;
                var b = targets[j].Data;
                var share = Math.Max(TargetPreparation.Confusion(a.Features, b.Features), TargetPreparation.Confusion(b.Features, a.Features));
                confusions.Add(new CardConfusion(a.Name, b.Name, share));
            }
        }

        var qualities = Rate(targets, prepared, pictures, confusions, progress);
        TargetArchiveWriter.Write(path, PackageName, targets);
        return new PackReport(path, qualities, [.. confusions.OrderByDescending(c => c.Share)]);
    }

    private List<CardQuality> Rate(List<TargetArchiveWriter.Target> targets, List<PreparedTarget> prepared, List<Texture> pictures,
        List<CardConfusion> confusions, IProgress<string>? progress)
    {
        var qualities = new List<CardQuality>();
        if (!TryCards)
        {
            for (var i = 0; i < targets.Count; i++)
                qualities.Add(CardQuality.Rate(targets[i].Data.Name, prepared[i].FeatureCount, prepared[i].Coverage, prepared[i].Distinctiveness));
            return qualities;
        }
        using var trial = new FindabilityTrial([.. targets.Select(t => t.Data)]);
        for (var i = 0; i < targets.Count; i++)
        {
            progress?.Report($"-> trying ({targets[i].Data.Name}) {i + 1}/{targets.Count}");
            using var rgba = MatPictures.FromTexture(pictures[i]);
            var outcome = trial.Try(targets[i].Data, rgba);
            var name = targets[i].Data.Name;
            var looksLike = confusions.Where(c => c.Share >= CardConfusion.WarnShare && (c.A == name || c.B == name))
                .Select(c => c.A == name ? c.B : c.A).ToList();
            qualities.Add(CardQuality.Rate(name, prepared[i].FeatureCount, prepared[i].Coverage, prepared[i].Distinctiveness, outcome, looksLike));
        }
        return qualities;
    }

    /// <summary>Why a picture could not be read: too large for the side limit, or not a picture at all.</summary>
    private static string Unreadable(string name, string origin)
    {
        try
        {
            // Decoding at an eighth of the size is cheap and tells a huge picture from a broken file.
            using var small = File.Exists(origin) ? Cv2.ImRead(origin, ImreadModes.ReducedGrayscale8) : new Mat();
            if (!small.Empty() && Math.Max(small.Width, small.Height) * 8 > PictureCodec.MaximumSide)
                return $"the picture of ({name}) in ({origin}) is too large (about {small.Width * 8}x{small.Height * 8}; the side limit is {PictureCodec.MaximumSide} pixels)";
        }
        catch (OpenCVException)
        {
        }
        return $"cannot read the picture of ({name}) from ({origin})";
    }

    private void Add(string name, Func<Texture?> picture, string origin, float width, float? height)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Length > 200 || name.Any(char.IsControl))
            throw new ArgumentException($"({name}) cannot name a card", nameof(name));
        if (_cards.Any(c => c.Name == name))
            throw new ArgumentException($"card ({name}) is already in the archive", nameof(name));
        if (!(width is > 0 and < 10) || (height is { } h && !(h is > 0 and < 10)))
            throw new ArgumentOutOfRangeException(nameof(width), "card sizes are in metres, above 0 and below 10");
        if (_cards.Count >= MaxCards)
            throw new InvalidOperationException($"an archive holds at most {MaxCards} cards");
        _cards.Add((name, picture, origin, width, height));
    }

    private static bool IsSafeName(string name) =>
        !string.IsNullOrWhiteSpace(name) && name.Length <= 200 && name != "." && name != ".."
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && !name.Contains('/', StringComparison.Ordinal)
        && !name.Contains('\\', StringComparison.Ordinal);
}
