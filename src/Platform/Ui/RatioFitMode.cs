/*
 * Selects which side RatioFitter derives from the other.
 */
namespace Platform.Ui;

public enum RatioFitMode
{
    None,
    /// <summary>
    /// Height = width / AspectRatio: 200 at ratio 2 gives 100.
    /// </summary>
    WidthControlsHeight,
    HeightControlsWidth,
}
