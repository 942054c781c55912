namespace Velora;

/// <summary>Window ids of the menu scene: the index of each window in that scene's registry.</summary>
public enum PageViews
{
    Unknown = 0,
    MainMenu = 1,
    Settings = 2,
    ArShop = 3,
    MyCollection = 4,
    LogoIntro = 5,
    ArShopPackageInfo = 6,
    TermsOfUse = 7,
    WarningsOfAR = 8,
    DividedDownload = 9,
    MyCollectionDetail = 10,
    PopupBasic = 11,
    PopupBasicYesNo = 13,
}
