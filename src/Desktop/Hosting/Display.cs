namespace Desktop.Hosting;

/// <summary>Whether a window can be opened: without a display the window library fails inside its own start and takes the process down.</summary>
public static class Display
{
    public const string Missing = "No display to open a window on; run with --headless, or under xvfb-run";

    public static bool IsAvailable =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
