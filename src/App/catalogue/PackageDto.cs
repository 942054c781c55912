namespace Velora;

/// <summary>One package (an album of cards) of the catalogue, and the rules that derive its cards' shapes and URLs.</summary>
public sealed class PackageDto
{
    /// <summary>The <see cref="downloadUnit"/> of a package offered card by card.</summary>
    public const int DownloadUnitCard = 2;

    /// <summary>Below this a package's scale counts as unset.</summary>
    private const float MinimumScale = 0.01f;

    public int id { get; set; }

    /// <summary>Unique identifier: package index key, folder name, recognition archive name.</summary>
    public string name { get; set => field = value ?? ""; } = "";

    public int version { get; set; }

    /// <summary>Cover picture file name relative to <see cref="storagePath"/>; empty when there is none.</summary>
    public string packageImage { get; set => field = value ?? ""; } = "";

    public string title { get; set => field = value ?? ""; } = "";

    public string artist { get; set => field = value ?? ""; } = "";

    public string exploreDesc { get; set => field = value ?? ""; } = "";

    /// <summary>Extension of the card pictures, without the dot.</summary>
    public string cardImageExtension { get; set => field = value ?? ""; } = "";

    /// <summary>2 (<see cref="DownloadUnitCard"/>): offered card by card; anything else: downloaded as a whole.</summary>
    public int downloadUnit { get; set; }

    /// <summary>The default video surface of the package's cards.</summary>
    public VideoShape videoShape { get; set => field = value ?? new VideoShape(); } = new();

    /// <summary>Every card and combo also has a video named with "_low.mp4".</summary>
    public bool hasLowQualityVideos { get; set; }

    public List<ComboDto> combos { get; set => field = value ?? []; } = [];

    /// <summary>Base URL of the package's media folder, without a trailing "/".</summary>
    public string storagePath { get; set => field = value ?? ""; } = "";

    public List<CardDto> cards { get; set => field = value ?? []; } = [];

    /// <summary>A package scale below 0.01 (unset) becomes 1.</summary>
    public void NormaliseVideoShape()
    {
        if (videoShape.scale < MinimumScale)
            videoShape.scale = 1f;
    }

    /// <summary>
    /// The card's effective shape: its own values, each empty or zero value taken from the package's
    /// (normalise the package first). The card's own scale is not normalised.
    /// </summary>
    public VideoShape ResolveCardVideoShape(CardDto card)
    {
        var own = card.videoShape;
        var fallback = videoShape;
        return new VideoShape
        {
            shape = own.shape.Length == 0 ? fallback.shape : own.shape,
            shapeOptionValue = own.shapeOptionValue == 0 ? fallback.shapeOptionValue : own.shapeOptionValue,
            scale = OrFallback(own.scale, fallback.scale),
            offsetX = OrFallback(own.offsetX, fallback.offsetX),
            offsetY = OrFallback(own.offsetY, fallback.offsetY),
            width = OrFallback(own.width, fallback.width),
            height = OrFallback(own.height, fallback.height),
        };
    }

    /// <summary>The card's own <c>video</c> URL, else storagePath + "/" + name + ".mp4".</summary>
    public string CardVideoUrl(CardDto card) =>
        card.video.Length > 0 ? card.video : storagePath + "/" + card.name + ".mp4";

    /// <summary>
    /// The low-quality video URL: the card's own <c>video</c> (the same as the normal one), else
    /// storagePath + "/" + name + "_low.mp4"; empty when the package has no low-quality videos.
    /// </summary>
    public string CardLowQualityVideoUrl(CardDto card)
    {
        if (!hasLowQualityVideos)
            return "";
        return card.video.Length > 0 ? card.video : storagePath + "/" + card.name + "_low.mp4";
    }

    public string ComboVideoUrl(ComboDto combo) => storagePath + "/" + combo.file + ".mp4";

    /// <summary>storagePath + "/" + file + "_low.mp4"; empty when the package has no low-quality videos.</summary>
    public string ComboLowQualityVideoUrl(ComboDto combo) =>
        hasLowQualityVideos ? storagePath + "/" + combo.file + "_low.mp4" : "";

    private static float OrFallback(float own, float fallback) => own == 0f ? fallback : own;
}
