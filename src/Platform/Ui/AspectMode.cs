/*
 * Names which side, if either, determines the other; None is the default value.
 */
namespace Platform.Ui;

public enum AspectMode
{
    None,
    WidthControlsHeight,
    HeightControlsWidth,
}
