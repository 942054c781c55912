namespace Mirel;

/// <summary>Window ids of the Mirel edition: each is the window's index in the window manager's registry.</summary>
public enum MirelViews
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
}
