using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Platform.Logging;

namespace Platform.Screen;

/// <summary>
/// The screen and the device as the app sees them: size, orientation (the host turns the window),
/// the back key, quitting, opening a web page, and the device's identity.
/// </summary>
public sealed class ScreenService
{
    private ScreenOrientation _orientation = ScreenOrientation.Portrait;

    internal ScreenService(string deviceIdSeed)
    {
        DeviceId = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(deviceIdSeed)))[..32];
    }

    /// <summary>Drawable size in pixels, as the host reports it.</summary>
    public int Width { get; set; } = 1080;

    public int Height { get; set; } = 1920;

    public ScreenOrientation Orientation
    {
        get => _orientation;
        set
        {
            if (_orientation == value)
                return;
            _orientation = value;
            OrientationChanged?.Invoke(value);
        }
    }

    public event Action<ScreenOrientation>? OrientationChanged;

    /// <summary>True on the frame the back key (Escape) went down.</summary>
    public bool BackPressed { get; internal set; }

    public bool QuitRequested { get; private set; }

    public string DeviceId { get; }

    public string DeviceModel { get; } = "Desktop " + RuntimeInformation.OSDescription;

    /// <summary>Opens http(s) pages with this; the host may replace it (tests record the calls).</summary>
    public Action<Uri> UrlOpener { get; set; } = OpenInSystemBrowser;

    public void Quit() => QuitRequested = true;

    /// <summary>Opens an http or https address in the browser; any other scheme is refused and logged.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Refused to open \"{url}\": only http and https addresses open");
            return false;
        }
        UrlOpener(uri);
        return true;
    }

    private static void OpenInSystemBrowser(Uri uri)
    {
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            using var process = Process.Start(start);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open {uri.AbsoluteUri}: {ex.Message}");
        }
    }
}
