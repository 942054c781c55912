using System.Runtime.InteropServices;
using OpenCvSharp;

namespace Platform.Media;

/// <summary>
/// Process-wide settings of the vision library, applied before its first real call. Its bundled vendor kernels ask
/// the processor who made it on every call; inside a virtual machine that question traps to the host, and on a busy
/// host it cost more than the kernels saved (tracking a frame took 1.6 times as long), while on a quiet one the
/// library's own vector code was as fast. A value the user set for the same setting is left alone.
/// </summary>
public static partial class VisionRuntime
{
    private const string VendorKernelsSetting = "OPENCV_IPP";
    private static readonly Lazy<bool> Configured = new(Apply);

    /// <summary>Applies the settings once; without effect on what the library read before (its first arithmetic).</summary>
    public static void Configure() => _ = Configured.Value;

    private static bool Apply()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(VendorKernelsSetting) is not null)
            return false;
        // The library reads the process's native environment, which the runtime's own copy does not reach.
        if (SetNativeEnvironment(VendorKernelsSetting, "disabled", 0) != 0)
            return false;
        // It reads the setting on its first arithmetic and says so on the console: a one-pixel sum, with that line hushed.
        var level = Cv2.GetLogLevel();
        Cv2.SetLogLevel(LogLevel.ERROR);
        try
        {
            using var pixel = new Mat(1, 1, MatType.CV_8UC1, Scalar.All(0));
            Cv2.Add(pixel, pixel, pixel);
        }
        finally
        {
            Cv2.SetLogLevel(level);
        }
        return true;
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNativeEnvironment(string name, string value, int overwrite);
}
