namespace Solenne;

/// <summary>Window ids of the Solenne edition: each is the window's index in the window manager's registry.</summary>
public enum SolenneViews
{
    None = 0,
    TermsOfUse = 1,
    WarningsOfAR = 2,
    DefaultView = 3,
    ARShop = 4,
    MyAR = 5,
    ARView = 6,
    Settings = 7,
    AlbumDetails = 8,
    MyVideoPlay = 9,
    DownloadVideo = 10,
    Farstage = 11,
    VideoPlayLandscape = 12,
}
