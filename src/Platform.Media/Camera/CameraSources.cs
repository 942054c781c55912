/*
 * Turns a text choice into a camera source, testing the fixed words first, then webcam numbers,
 * then files. A file called "webcam" is therefore reached only through a path such as ./webcam.
 */
using System.Globalization;
using Platform.Logging;
using Platform.Tracking;

namespace Platform.Media.Camera;

/// <summary>Picks the camera named by <c>--camera</c>: "virtual" (default), "webcam" or "webcam:N", or a video or picture file.</summary>
public static class CameraSources
{
    private static readonly string[] _pictureExtensions = [".png", ".jpg", ".jpeg", ".bmp", ".webp"];

    /// <summary>The camera, or null (with the reason logged) when it cannot be opened.</summary>
    public static ICameraSource? Open(string? choice, IEnumerable<TargetData> targets)
    {
        choice = string.IsNullOrWhiteSpace(choice) ? "virtual" : choice.Trim();
        if (choice == "virtual")
            return VirtualTableCamera.ForTargets(targets);
        if (choice == "webcam" || choice.StartsWith("webcam:", StringComparison.Ordinal))
        {
            var index = 0;
            // NumberStyles.None accepts digits only: "webcam:2" gives 2, while "webcam:-1" and
            // "webcam:" are refused. Plain "webcam" keeps index 0.
            if (choice != "webcam" && !int.TryParse(choice["webcam:".Length..], NumberStyles.None, CultureInfo.InvariantCulture, out index))
            {
                Log.Error("Camera: ({0}) is not webcam:N", choice);
                return null;
            }
            return CaptureCamera.OpenWebcam(index);
        }
        if (!File.Exists(choice))
        {
            Log.Error("Camera: ({0}) is neither virtual, webcam[:N] nor an existing file", choice);
            return null;
        }
        // The extension alone decides, in any letter case; other existing files are tried as
        // video. Fail logs the error for pictures, whereas OpenVideo logs its own.
        if (_pictureExtensions.Contains(Path.GetExtension(choice).ToLowerInvariant()))
            return StillCamera.Open(choice) ?? Fail(choice);
        return CaptureCamera.OpenVideo(choice);
    }

    private static ICameraSource? Fail(string path)
    {
        Log.Error("Camera: cannot read picture ({0})", path);
        return null;
    }
}
