using Platform.Graphics;

namespace Platform.Ui;

/// <summary>
/// A picture (or a plain colour when it has none) stretched over the rectangle, tinted by
/// <see cref="Graphic.Color"/>, with optional rounded corners and a partial fill.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Texture? Picture { get; set; }

    public ImageFill FillMethod { get; set; }

    /// <summary>0…1; only applies with a <see cref="FillMethod"/>.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    /// <summary>
    /// Where the fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top.
    /// Radial: 0 bottom, 1 right, 2 top, 3 left.
    /// </summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills turn clockwise unless this is false.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Corner radius in canvas units; half the shorter side makes a pill or circle.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Fits the picture inside the rectangle at its own proportions instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }
}
