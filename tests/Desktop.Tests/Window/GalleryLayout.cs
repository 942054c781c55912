using System.Numerics;
using AppScenes;
using Platform.Hosting;
using Platform.Logging;
using Platform.Ui;

namespace Desktop.Tests.Window;

/// <summary>
/// Where the gallery's elements are, found by laying the same scene out headless (the window run
/// lays it out identically): canvas units measured from the top-left, as the script format wants.
/// </summary>
internal static class GalleryLayout
{
    public const float ContentTop = 250;

    public static UiRect Find(string path, float scrolled = 0)
    {
        Log.ConsoleEnabled = false;
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register(0, GalleryScene.Name, GalleryScene.Build);
        host.Engine.Scenes.Load(GalleryScene.Name);
        host.Run(1);
        var content = host.Engine.Scenes.Find("/Canvas/GalleryHome/Viewport/Content")!.GetComponent<RectBox>()!;
        content.AnchoredPosition = new Vector2(0, scrolled);
        host.Step();
        var bounds = host.Engine.Scenes.Find(path)!.GetComponent<RectBox>()!.CanvasBounds();
        Log.ConsoleEnabled = true;
        return new UiRect(bounds.X, UiCanvas.LongSide - bounds.YMax, bounds.Width, bounds.Height);
    }

    public static Vector2 Centre(UiRect rect) => new(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
}
