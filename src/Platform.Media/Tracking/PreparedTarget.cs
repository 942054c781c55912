namespace Platform.Media.Tracking;

/// <summary>
/// A card picture made ready for a target archive: its features, its reference picture (JPEG) and the
/// measures the quality score is made of.
/// </summary>
/// <param name="Features">Serialised <see cref="TargetFeatures"/>.</param>
/// <param name="ReferencePicture">JPEG of the picture at reference size.</param>
/// <param name="FeatureCount">Features at full reference scale.</param>
/// <param name="Coverage">Share (0–1) of grid cells over the picture that hold features.</param>
/// <param name="Distinctiveness">Share (0–1) of features whose nearest look-alike in the same picture is clearly farther than a true match would be.</param>
public sealed record PreparedTarget(byte[] Features, byte[] ReferencePicture, int FeatureCount, double Coverage, double Distinctiveness);
