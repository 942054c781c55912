/*
 * Reads the window's pixels back and exports them, creating the target folder if needed; a failed
 * export is logged, not thrown.
 */
using Platform.Logging;
using Raylib_cs;

namespace Desktop.Hosting;

/// <summary>Writes what has been drawn so far this frame to a PNG.</summary>
internal static class Screenshot
{
    public static void Save(string path)
    {
        // Raylib queues draw calls; without this flush the latest shapes would be missing from the
        // picture.
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = Raylib.LoadImageFromScreen();
        var saved = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (saved)
            Log.Info("Screenshot saved to {0}", full);
        else
            Log.Error("Could not write the screenshot {0}", full);
    }
}
