/*
 * Resizes an image to its picture's proportions, taking the laid-out width as given and logging
 * the sizes it works from.
 */
using Platform.Logging;
using Platform.Scenes;
using Platform.Ui;

namespace Korvit;

/// <summary>Gives an image the height its picture's proportions ask for at its current width.</summary>
public class AspectRatioFitter2 : Component
{
    public void UpdateRatio(Image target)
    {
        var rect = target.RectBox;
        Log.Info("UpdateRatio  rt.sizeDelta({0}, {1}) rect.width({2}) rect.height({3}) ",
            rect.SizeDelta.X, rect.SizeDelta.Y, rect.Rect.Width, rect.Rect.Height);
        // With no picture there are no proportions to use, so the size stays as it was.
        if (target.Picture is not { } picture)
        {
            Log.Warning("({0}) sprite has been destroyed! ", target.Name);
            return;
        }
        Log.Info("target.sprite.rect({0}, {1}) ", picture.Width, picture.Height);
        var width = rect.Rect.Width;
        // A 400 by 200 picture at width 300 gets height 200 * 300 / 400 = 150.
        rect.SizeDelta = new System.Numerics.Vector2(width, picture.Height * width / picture.Width);
    }
}
