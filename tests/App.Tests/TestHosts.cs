using Platform.Hosting;
using Platform.Media.Pictures;

namespace App.Tests;

/// <summary>Gives a test engine what the desktop host installs for pictures, so pictures decode as in the app.</summary>
internal static class TestHosts
{
    public static HeadlessHost WithPictures(this HeadlessHost host)
    {
        host.Engine.Pictures = new MediaPictureDecoder();
        return host;
    }
}
