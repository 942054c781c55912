/*
 * Gives ScreenService its orientation values; it starts in Portrait.
 */
namespace Platform.Screen;

public enum ScreenOrientation
{
    Portrait,
    LandscapeLeft,
}
